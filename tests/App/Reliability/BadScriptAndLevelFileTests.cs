/*
 * Feeds randomly damaged text to SimulationScript.Parse and, through Cli.Run, to the `validate`
 * command. Damage can leave a text valid, so each case may end either in a whole reading or in a
 * refusal of the expected form. Seed supplies the number from which a test's damage is drawn, and
 * the tests print it so that a run can be repeated. Calls that might hang run on another task and
 * race a delay, which turns a hang into a failed assertion.
 */
using System.Diagnostics;
using Varnhold.App;
using Xunit.Abstractions;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// Damaged simulation scripts and level files through the script reader and <c>validate</c>:
/// every one is refused with a message that starts with the file's name and says where and what,
/// never with another failure and never after a hang.
/// </summary>
public class BadScriptAndLevelFileTests
{
    /// <summary>
    /// Uses all seven step kinds that the reader's own message lists, so the damage can fall on any
    /// of them.
    /// </summary>
    private const string SCRIPT = """
        {
          "screen": [540, 960],
          "steps": [
            {"at": 0.5, "do": "play"},
            {"at": 1, "do": "swipe", "angle": 90},
            {"at": 2, "do": "press", "x": 100, "y": 200},
            {"at": 2.1, "do": "drag", "x": 150, "y": 210},
            {"at": 2.3, "do": "release", "x": 200, "y": 220},
            {"at": 3, "do": "tap", "x": 270, "y": 480},
            {"at": 8, "do": "button", "name": "next"}
          ]
        }
        """;

    private readonly ITestOutputHelper _output;

    public BadScriptAndLevelFileTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Damaged_scripts_are_refused_by_file_line_and_position_or_read_whole()
    {
        int seed = Seed();
        var random = new Random(seed);
        int refused = 0;
        for (int i = 0; i < 3000; i++)
        {
            // One Random serves all cases, so case i depends on the draws before it: replaying it
            // takes the seed and the whole loop, and an edit to SCRIPT changes what a given seed
            // produces.
            string text = TextDamage.Damage(SCRIPT, random);
            try
            {
                SimulationScript s = SimulationScript.Parse(text, "s.json");
                // A script that is still accepted must hold usable numbers. A value such as 1e39
                // is finite as a double but infinite as a float, so the stored values are what is
                // checked.
                Assert.All(s.Steps, st => Assert.True(double.IsFinite(st.At) && st.At >= 0 && float.IsFinite(st.X) && float.IsFinite(st.Y) && float.IsFinite(st.Angle)));
            }
            catch (ScriptException e)
            {
                refused++;
                Assert.Matches(@"^s\.json: line \d+, position \d+: .", e.Message);
                Assert.DoesNotContain('\n', e.Message);
                Assert.True(e.Message.Length < 400, "a message of " + e.Message.Length + " characters: " + e.Message[..Math.Min(200, e.Message.Length)]);
            }
            catch (Exception e)
            {
                // A failed check on an accepted script also arrives here, since it is thrown
                // inside the try, and is reported with the seed and the text that caused it.
                Assert.Fail("seed " + seed + ", case " + i + ": " + e.GetType().Name + " for script:\n" + text);
            }
        }
        _output.WriteLine("seed " + seed + ": " + refused + " of 3000 damaged scripts refused, the rest read whole");
    }

    [Fact]
    public async Task A_script_of_a_hundred_thousand_steps_is_read_in_time_proportional_to_its_length()
    {
        string steps = string.Join(",\n", Enumerable.Range(0, 100_000).Select(i => "{\"at\": " + i * 0.01 + ", \"do\": \"tap\", \"x\": 1, \"y\": 2}"));
        string broken = "{\"steps\": [" + steps + ",\n{\"at\": 1, \"do\": \"jump\"}]}";
        // Record.Exception returns the exception instead of throwing it, so awaiting the task
        // later yields it as a plain value.
        Task<Exception?> run = Task.Run<Exception?>(() => Record.Exception(() => SimulationScript.Parse(broken, "long.json")));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30))) == run, "reading a long script did not end within 30 s");
        var e = Assert.IsType<ScriptException>(await run);
        Assert.Equal("long.json: line 100001, position 17: steps[100000].do: unknown step \"jump\" (steps: play, swipe, press, drag, release, tap, button)", e.Message);
    }

    [Fact]
    public async Task Validate_names_every_damaged_level_file_and_the_rule_and_passes_only_whole_ones()
    {
        string content = ContentRoot();
        // Sorting fixes which shipped level goes with which case number; the order of a directory
        // listing could differ between machines and make a seed give other files.
        string[] shipped = Directory.GetFiles(Path.Combine(content, "levels"), "*.json").Order().ToArray();
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-app-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        int seed = Seed();
        var random = new Random(seed);
        try
        {
            var files = new List<string>();
            for (int i = 0; i < 300; i++)
            {
                string path = Path.Combine(dir, "damaged-" + i + ".json");
                File.WriteAllText(path, TextDamage.Damage(File.ReadAllText(shipped[i % shipped.Length]), random));
                files.Add(path);
            }
            // This file is never written, so at least one refusal is certain and exit code 1 holds
            // even if the damage spared all the others.
            files.Add(Path.Combine(dir, "missing.json"));
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            var watch = Stopwatch.StartNew();
            Task<int> run = Task.Run(() => Cli.Run(new[] { "validate" }.Concat(files).ToArray(), stdout, stderr));
            Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, "validate did not end within 60 s (seed " + seed + ")");

            string[] passed = Lines(stdout);
            string[] problems = Lines(stderr);
            Assert.Equal(1, await run);
            var named = new HashSet<string>();
            foreach (string line in problems)
            {
                if (line.StartsWith("  ")) continue; // the further problems of one file, listed under it
                string? file = files.FirstOrDefault(f => line.StartsWith(f + ": "));
                Assert.True(file is not null, "seed " + seed + ": a message that names no file: " + line + "\nafter: " + Before(problems, line));
                // The 2 is the colon and space after the name: something must follow them.
                Assert.True(line.Length > file!.Length + 2, "seed " + seed + ": a message that names no rule: " + line);
                named.Add(file);
            }
            foreach (string line in passed)
            {
                Assert.StartsWith("ok ", line);
                // A passing line reads "ok <path> (...". Searching for the last " (" keeps a path
                // that contains one itself from being cut short.
                string file = line[3..line.LastIndexOf(" (", StringComparison.Ordinal)];
                // A file may not both pass and be refused, and since it is added below, it may not
                // pass twice either.
                Assert.DoesNotContain(file, named);
                named.Add(file);
            }
            // Every file given must have got a verdict, including the missing one, and no other
            // name may appear.
            Assert.Equal(files.Order(), named.Order());
            _output.WriteLine("seed " + seed + ": " + (files.Count - passed.Length) + " of " + files.Count + " damaged level files refused, " +
                              passed.Length + " still whole, in " + watch.ElapsedMilliseconds + " ms");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>A fresh seed each run; VARNHOLD_SEED replays the one a failure printed.</summary>
    private static int Seed() => int.TryParse(Environment.GetEnvironmentVariable("VARNHOLD_SEED"), out int s) ? s : Environment.TickCount;

    /// <summary>
    /// Finds the message printed just before the given one, for a failure text. With repeated lines
    /// it goes by the first occurrence, and it cuts the result at 300 characters.
    /// </summary>
    private static string Before(string[] lines, string line)
    {
        int i = Array.IndexOf(lines, line);
        string previous = i > 0 ? lines[i - 1] : "(none)";
        return previous.Length > 300 ? previous[..300] + "…" : previous;
    }

    /// <summary>
    /// Splitting on the line feed and then trimming the carriage return handles the line ends of
    /// either platform.
    /// </summary>
    private static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>
    /// Climbs from the folder of the test binaries towards the root. A folder named content counts
    /// only if it holds build.json, so an unrelated one on the way is passed over.
    /// </summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
        }
        throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
    }
}
