using System.Numerics;
using Framework.Enums;
using Varnhold.Island;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Island;

/// <summary>
/// A level built from JSON text with the real builder and managers, started (the frame before
/// the first one has run every manager's start-up), ready to be played. With
/// <c>levelManager</c> a level manager for build index 1 is made first, so that the level's
/// analytics events are sent.
/// </summary>
public sealed class TestLevel : IDisposable
{
    private readonly EngineFixture _fixture = new();

    public TestLevel(string json, bool levelManager = false)
    {
        LevelDefinition level = LevelFileReader.Parse(json, "test-level.json");
        Engine.Scenes.LoadSceneNow("test-level", scene =>
        {
            // Held still: a running level manager would read the save and load a scene of the build list.
            // Its save goes to the test's own data folder.
            if (levelManager)
                new GameObject("LevelManager").AddComponent<LevelManager>(l =>
                {
                    l.Enabled = false;
                    l.FilePath = DataDir;
                    l.CurrentLevel = 1;
                });
            LevelBuilder.Build(scene, level);
        });
        Engine.RunFrames(1);
    }

    /// <summary>
    /// A line of islands along z, 24 apart, from the player's base "home" to the opponent's
    /// base "keep", with the middle islands given as JSON island objects without x and z.
    /// The opponent waits 1000 s unless told otherwise, so that it stays out of the way.
    /// </summary>
    public static string Line(int allies, int enemies, string[] middle, float aiDelay = 1000f)
    {
        var islands = new List<string> { $$"""{ "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": {{allies}}, "base": true }""" };
        for (int i = 0; i < middle.Length; i++)
            islands.Add(middle[i].TrimEnd().TrimEnd('}') + $$""", "x": 0, "z": {{24 * (i + 1)}} }""");
        islands.Add($$"""{ "id": "keep", "x": 0, "z": {{24 * (middle.Length + 1)}}, "owner": "Enemy", "soldiers": {{enemies}}, "base": true }""");
        return $$"""
            { "name": "Test line", "armies": { "ally": {{allies}}, "enemy": {{enemies}} },
              "islands": [ {{string.Join(",\n", islands)}} ],
              "tuning": { "aiDelay": {{aiDelay.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } }
            """;
    }

    /// <summary>
    /// The line "home", "mid", "keep" with the middle island empty and armies of
    /// <paramref name="allies"/> and <paramref name="enemies"/>, already in play.
    /// </summary>
    public static TestLevel PlayingEmptyMiddle(int allies, int enemies, bool levelManager = false)
    {
        var level = new TestLevel(Line(allies, enemies, new[] { """{ "id": "mid", "owner": "Empty" }""" }), levelManager);
        level.Play();
        return level;
    }

    /// <summary>Moves the player's main character from the front of its army's list to the back, and returns it.</summary>
    public Varnhold.Soldier.AllyControl MainCharacterLast()
    {
        List<Varnhold.Soldier.AllyControl> list = Army.AllyControlList;
        Varnhold.Soldier.AllyControl main = list[0];
        list.RemoveAt(0);
        list.Add(main);
        return main;
    }

    public Engine Engine => _fixture.Engine;
    public string DataDir => _fixture.DataDir;
    public List<string> Lines => _fixture.Lines;

    public ArmyManager Army => ArmyManager.Instance;
    public AIManager AI => AIManager.Instance;
    public GameManager Game => GameManager.Instance;

    public GameObject Floor(string id) => LevelInfo.Current!.IslandObject(id) ?? throw new ArgumentException("no island " + id);
    public IslandControl Island(string id) => Floor(id).GetComponentInParent<IslandControl>()!;

    /// <summary>Switches to play as the tap-to-play button does.</summary>
    public void Play()
    {
        Game.SwitchState(StateType.Play, Array.Empty<object>());
        Engine.RunFrames(1);
    }

    public StateType? State => Game.GameState?.CurrentState?.stateType;

    public void Seconds(float s) => Engine.RunSeconds(s);

    /// <summary>Runs until <paramref name="time"/> seconds of game time since the engine started.</summary>
    public void Until(double time)
    {
        while (Engine.Time.TimeAsDouble < time - 1e-6) Engine.RunFrames(1);
    }

    public int Count(string line) => Lines.Count(l => l == line);

    public static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    public void Dispose() => _fixture.Dispose();
}
