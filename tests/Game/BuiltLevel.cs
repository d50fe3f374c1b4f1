using System.Globalization;
using System.Numerics;
using Varnhold.Data;
using Varnhold.Island;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Tests;

/// <summary>
/// A level built by the real builder from a few islands, past its first frame (every manager and
/// island started), with a scripted pointer. The opponent waits 1000 s so that it stays out of
/// the way, and the game is started (as in play) unless a test says otherwise.
/// </summary>
public sealed class BuiltLevel : IDisposable
{
    private readonly EngineFixture _fixture = new();

    /// <param name="json">The level file's text.</param>
    /// <param name="started">True to open the game as the play state does (without waking the opponent).</param>
    /// <param name="levelManager">True for a level manager as the start scene leaves one (here one that never loads a scene itself).</param>
    /// <param name="configure">Runs on the engine before the level is built (the player's settings, say).</param>
    public BuiltLevel(string json, bool started = true, bool levelManager = false, Action<Engine>? configure = null)
    {
        Level = LevelFileReader.Parse(json, "test.json");
        configure?.Invoke(Engine);
        Engine.PointerSource = Pointer;
        if (levelManager) new GameObject("LevelManager").AddComponent<LevelManager>(l => l.Enabled = false);
        Engine.Scenes.LoadSceneNow("test", scene => LevelBuilder.Build(scene, Level));
        Engine.RunFrames(1);
        if (started) Game.IsGameStarted = true;
    }

    /// <summary>A level of islands given as "id x z owner [size] [base]"; the player's and the opponent's islands hold one soldier each unless given.</summary>
    public static string Json(string[] islands, int allies = 1, int enemies = 1, string extra = "")
    {
        var items = new List<string>();
        foreach (string line in islands)
        {
            string[] p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string owner = p[3];
            int soldiers = owner switch { "Ally" => allies, "Enemy" => enemies, "Unbiased" => 2, _ => 0 };
            string size = p.Length > 4 && p[4] != "base" ? ", \"size\": " + p[4] : "";
            if (p[^1] == "base") size += ", \"base\": true";
            items.Add("{\"id\": \"" + p[0] + "\", \"x\": " + p[1] + ", \"z\": " + p[2] + ", \"owner\": \"" + owner + "\", \"soldiers\": " +
                      soldiers + size + "}");
        }
        return "{\"armies\": {\"ally\": " + allies + ", \"enemy\": " + enemies + "}, \"islands\": [" + string.Join(",", items) +
               "], \"tuning\": {\"aiDelay\": 1000" + (extra.Length > 0 ? ", " + extra : "") + "}}";
    }

    public LevelDefinition Level { get; }
    public Engine Engine => _fixture.Engine;
    public ScriptedPointer Pointer { get; } = new();
    public List<string> Lines => _fixture.Lines;

    public GameManager Game => GameManager.Instance;
    public IslandManager Islands => IslandManager.Instance;
    public ArmyManager Army => ArmyManager.Instance;
    public AIManager AI => AIManager.Instance;
    public RoadManager Roads => RoadManager.Instance;
    public ColorManager Colors => ColorManager.Instance;
    public Camera Camera => Engine.MainCamera!;

    public GameObject Floor(string id) => LevelInfo.Current!.IslandObject(id) ?? throw new ArgumentException("no island " + id);
    public IslandControl Island(string id) => Floor(id).GetComponentInParent<IslandControl>()!;
    public string? IdOf(GameObject? floor) => LevelInfo.Current!.IdOf(floor);

    /// <summary>The neighbours of an island as "id:angle" in list order.</summary>
    public string Neighbours(string id) => string.Join(",", Islands.IslandData.GetIslandSubscriptionData(Floor(id))!.SubscriptionList
        .Select(s => IdOf(s.Island) + ":" + s.Angle.ToString(CultureInfo.InvariantCulture)));

    public IslandConnectionData Connection(string a, string b) => Islands.GetIslandConnectionData(Floor(a), Floor(b))!;

    /// <summary>The flagstone halves made so far.</summary>
    public int Flagstones => Roads.RoadParent!.ChildCount;

    public void Frames(int n) => Engine.RunFrames(n);
    public void Seconds(float s) => Engine.RunSeconds(s);

    /// <summary>The screen point of a world point.</summary>
    public Vector2 Screen(Vector3 world)
    {
        Vector3 p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen point of the army's island.</summary>
    public Vector2 ArmyIslandOnScreen => Screen(Army.CurrentIsland!.Transform.Position);

    /// <summary>Presses at a screen point for one frame.</summary>
    public void Press(Vector2 at)
    {
        Pointer.Press(at.X, at.Y);
        Frames(1);
    }

    /// <summary>Moves the held pointer to a screen point for one frame.</summary>
    public void Drag(Vector2 at)
    {
        Pointer.MoveTo(at.X, at.Y);
        Frames(1);
    }

    /// <summary>Releases at a screen point for one frame.</summary>
    public void Release(Vector2 at)
    {
        Pointer.Release(at.X, at.Y);
        Frames(1);
    }

    /// <summary>A press on the army's island, a drag 8 world units toward a compass angle, and a release there.</summary>
    public void Swipe(float angle)
    {
        Vector3 from = Army.CurrentIsland!.Transform.Position;
        float h = angle * EngineMath.DEGREE_TO_RADIANT;
        Vector3 to = from + new Vector3(MathF.Sin(h), 0f, MathF.Cos(h)) * 8f;
        Press(Screen(from));
        Drag(Screen(Vector3.Lerp(from, to, 0.5f)));
        Drag(Screen(to));
        Release(Screen(to));
    }

    public void Dispose() => _fixture.Dispose();
}
