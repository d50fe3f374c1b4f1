/*
 * Checks how an animator controller is read from JSON: one good file must give the described
 * parameters, states and clips, and each broken variant must be refused with its file, its place
 * and its fault. Variants are made by replacing text in the GOOD constant, so one document serves
 * every test that needs content. Two entry points are covered: ReadFile parses anew on each call,
 * while Load shares one controller per file.
 */
using Varnhold.Platform.Motion;

namespace Varnhold.Tests.Motion;

public sealed class AnimatorControllerLoadTests : IDisposable
{
    /// <summary>
    /// The rows below search this text literally, so a change of spacing, key order or names here
    /// can leave a row without its match. The three transitions give "from" as a name, as a list
    /// and as "*", so each form is also loaded successfully.
    /// </summary>
    private const string GOOD = """
        {
          "parameters": [ { "name": "Walk", "type": "bool" }, { "name": "Hit", "type": "trigger" } ],
          "defaultState": "Idle",
          "clips": {
            "walk": {
              "loop": true,
              "channels": [
                { "path": "ArmL", "property": "localEulerAngles", "axes": "x", "sine": { "amplitude": 30, "frequency": 2 } },
                { "path": "Body", "property": "localPosition", "axes": "y", "keys": [[0, 0], [0.25, 0.1], [0.5, 0]] }
              ]
            }
          },
          "states": [ { "name": "Idle" }, { "name": "Walk", "clip": "walk" }, { "name": "Hit" } ],
          "transitions": [
            { "from": "Idle", "to": "Walk", "conditions": [ { "if": "Walk" } ] },
            { "from": ["Walk"], "to": "Idle", "conditions": [ { "ifNot": "Walk" } ] },
            { "from": "*", "to": "Hit", "conditions": [ { "if": "Hit" } ], "exitTime": 0 }
          ]
        }
        """;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));

    public AnimatorControllerLoadTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    private string Write(string text)
    {
        string path = Path.Combine(_dir, "figure.json");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void GoodFileLoadsIntoTheDescribedMachine()
    {
        AnimatorController c = AnimatorController.ReadFile(Write(GOOD));
        // The name is that of the file, without folder or extension; nothing inside the JSON
        // supplies it.
        Assert.Equal("figure", c.Name);
        Assert.Equal(new[] { "Walk", "Hit" }, c.Parameters.Select(p => p.Name));
        Assert.Equal(AnimatorParameterType.Trigger, c.Parameters[1].Type);
        // DefaultState is an index into States, not a name.
        Assert.Equal("Idle", c.States[c.DefaultState].Name);
        AnimationClip walk = c.States[1].Clip!;
        Assert.True(walk.Loop);
        // This matches the time of the last key in the Body channel.
        Assert.Equal(0.5f, walk.Length);
        Assert.Equal(new[] { "ArmL", "Body" }, c.Paths);
        // At a key's own time the value is exactly that key's, so no tolerance is needed.
        Assert.Equal(0.1f, walk.Channels[1].Evaluate(0.25f));
    }

    /// <summary>
    /// Each row gives the text to find, its replacement, the expected JSON path with indices from
    /// zero, and part of the message. In the row on key times they become 0, 0.5, 0.25, so keys[2]
    /// is the first that fails to increase. In the row on a shared axis, the second channel is
    /// turned into ArmL's angles on x and z, which collides with the first channel on x.
    /// </summary>
    [Theory]
    [InlineData("\"loop\": true,", "", "$.clips.walk", "missing key \"loop\"")]
    [InlineData("\"frequency\": 2", "\"frequncy\": 2", "$.clips.walk.channels[0].sine.frequncy", "unknown key")]
    [InlineData("\"axes\": \"x\"", "\"axes\": \"xw\"", "$.clips.walk.channels[0].axes", "'xw' is not a set of axes")]
    [InlineData("\"property\": \"localPosition\"", "\"property\": \"position\"", "$.clips.walk.channels[1].property", "unknown property 'position'")]
    [InlineData("[0.25, 0.1], [0.5, 0]", "[0.5, 0.1], [0.25, 0]", "$.clips.walk.channels[1].keys[2]", "key times must increase")]
    [InlineData("[0.25, 0.1]", "[0.25]", "$.clips.walk.channels[1].keys[1]", "a key is a pair [time, value]")]
    [InlineData("\"axes\": \"y\", \"keys\"", "\"axes\": \"x\", \"path\": \"ArmL\", \"keys\"", "$.clips.walk.channels[1].path", "appears twice")]
    [InlineData("\"path\": \"Body\", \"property\": \"localPosition\", \"axes\": \"y\"", "\"path\": \"ArmL\", \"property\": \"localEulerAngles\", \"axes\": \"xz\"", "$.clips.walk.channels[1]", "drives the same axis of 'ArmL'")]
    [InlineData("\"clip\": \"walk\"", "\"clip\": \"walkk\"", "$.states[1].clip", "no clip 'walkk' (clips: walk)")]
    [InlineData("\"defaultState\": \"Idle\"", "\"defaultState\": \"Rest\"", "$.defaultState", "no state 'Rest'")]
    [InlineData("{ \"name\": \"Hit\" }", "{ \"name\": \"Idle\" }", "$.states[2].name", "state 'Idle' is declared twice")]
    [InlineData("\"to\": \"Walk\"", "\"to\": \"Run\"", "$.transitions[0].to", "no state 'Run' (states: Idle, Walk, Hit)")]
    [InlineData("[\"Walk\"]", "[\"Walk\", \"Jog\"]", "$.transitions[1].from[1]", "no state 'Jog'")]
    [InlineData("{ \"ifNot\": \"Walk\" }", "{ \"ifNot\": \"Hit\" }", "$.transitions[1].conditions[0]", "'Hit' is a trigger")]
    [InlineData("{ \"if\": \"Walk\" }", "{ \"if\": \"Wlak\" }", "$.transitions[0].conditions[0]", "no parameter 'Wlak' (parameters: Walk, Hit)")]
    [InlineData("{ \"if\": \"Walk\" }", "{ \"if\": \"Walk\", \"ifNot\": \"Walk\" }", "$.transitions[0].conditions[0]", "exactly one of \"if\" and \"ifNot\"")]
    [InlineData(", \"conditions\": [ { \"if\": \"Hit\" } ], \"exitTime\": 0", "", "$.transitions[2]", "needs a condition or an exit time")]
    [InlineData("\"type\": \"trigger\"", "\"type\": \"toggle\"", "$.parameters[1].type", "unknown type 'toggle'")]
    [InlineData("\"amplitude\": 30", "\"amplitude\": \"30\"", "$.clips.walk.channels[0].sine.amplitude", "expected a number, found the text \"30\"")]
    [InlineData("\"frequency\": 2", "\"frequency\": -2", "$.clips.walk.channels[0].sine.frequency", "must be zero or more")]
    [InlineData("\"states\":", "\"stats\":", "$.stats", "unknown key")]
    public void BrokenFileIsRefusedNamingTheFileThePlaceAndTheFault(string find, string replace, string where, string problem)
    {
        // Replace returns the text unchanged when nothing matches, so without this check a stale
        // row would load the good file and fail with a misleading message.
        Assert.Contains(find, GOOD);
        string path = Write(GOOD.Replace(find, replace));
        var e = Assert.Throws<AnimatorDataException>(() => AnimatorController.ReadFile(path));
        Assert.Equal(path, e.Origin);
        Assert.Equal(where, e.Where);
        Assert.Contains(problem, e.Problem);
        // The message is built from the same parts in a fixed order, so a log line alone is enough
        // to locate the fault.
        Assert.StartsWith(path + ": " + where + ": ", e.Message);
    }

    [Fact]
    public void TextThatIsNotJsonIsRefusedWithItsLine()
    {
        string path = Write(GOOD.Replace("\"defaultState\": \"Idle\",", "\"defaultState\": \"Idle\"\n,,"));
        var e = Assert.Throws<AnimatorDataException>(() => AnimatorController.ReadFile(path));
        Assert.Equal("$", e.Where);
        Assert.Contains("not valid JSON at line 4", e.Problem);
    }

    [Fact]
    public void MissingFileIsRefusedByName()
    {
        string path = Path.Combine(_dir, "nothing.json");
        // A missing file surfaces as the same exception type as bad content, so a caller has one
        // type to catch for both.
        var e = Assert.Throws<AnimatorDataException>(() => AnimatorController.Load(path));
        Assert.StartsWith(path + ": $: cannot read the file", e.Message);
    }

    [Fact]
    public void LoadSharesOneControllerPerFile()
    {
        string path = Write(GOOD);
        AnimatorController first = AnimatorController.Load(path);
        // The extra "." spells the same file differently, so sharing must depend on the resolved
        // path and not on the string passed in.
        Assert.Same(first, AnimatorController.Load(Path.Combine(_dir, ".", "figure.json")));
        // ReadFile does not hand out the shared controller, even for a file that Load has already
        // read.
        Assert.NotSame(first, AnimatorController.ReadFile(path));
    }
}
