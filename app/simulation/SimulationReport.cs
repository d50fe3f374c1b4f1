using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Varnhold.Data;
using Varnhold.Island;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.App;

/// <summary>
/// The report of a simulation: one JSON object with the game's state at the end of the run, in
/// this key order: buildIndex, levelText, time, state, screen, isGameStarted, islands, ally,
/// enemy, coins, roads, layout, analytics, haptics, log, save. Keys whose parts of the game are not in
/// the build yet are left out rather than guessed.
/// </summary>
public static partial class SimulationReport
{
    /// <summary>The save file's name in the data folder.</summary>
    public const string SAVE_FILE = "GameData.json";

    public static JsonObject Build(Engine engine)
    {
        var report = new JsonObject { ["buildIndex"] = engine.Scenes.ActiveScene.BuildIndex };
        AddLevelText(engine, report);
        report["time"] = Math.Round(engine.Time.TimeAsDouble, 4);
        GameManager? game = engine.FindObjectOfType<GameManager>();
        if (game?.GameState?.CurrentState is { } state) report["state"] = state.stateType.ToString();
        AddScreen(engine, report);
        report["isGameStarted"] = game?.IsGameStarted ?? false;

        LevelInfo? info = engine.FindObjectOfType<LevelInfo>();
        IslandManager? islands = engine.FindObjectOfType<IslandManager>();
        report["islands"] = Islands(islands, info);
        ArmyManager? army = engine.FindObjectOfType<ArmyManager>();
        AIManager? ai = engine.FindObjectOfType<AIManager>();
        report["ally"] = Army(army?.AllyControlList.Count ?? 0, army?.CurrentIsland, army?.IsArmyMoving ?? false, army?.MainCharacter, info);
        report["enemy"] = Army(ai?.EnemyControlList.Count ?? 0, ai?.CurrentIsland, ai?.IsEnemyArmyMoving ?? false, ai?.MainEnemy, info);
        AddCoins(engine, report);
        report["roads"] = Roads(engine, islands, info);
        report["layout"] = Layout(engine);

        var analytics = new JsonArray();
        foreach (AnalyticsEvent e in engine.Analytics.Events)
        {
            var item = new JsonObject { ["kind"] = e.Kind };
            if (e.Status.Length > 0) item["status"] = e.Status;
            item["name"] = e.Name;
            if (e.Value is double v) item["value"] = Math.Round(v, 4);
            item["time"] = Math.Round(e.Time, 4);
            analytics.Add((JsonNode)item);
        }
        report["analytics"] = analytics;
        report["haptics"] = engine.Haptics.PulseCount;
        var log = new JsonArray();
        foreach (LogEntry line in engine.Log.Memory.Entries) log.Add((JsonNode)line.Text);
        report["log"] = log;
        report["save"] = Save(engine);
        return report;
    }

    /// <summary>Hook for the level progression: the level number shown to the player.</summary>
    static partial void AddLevelText(Engine engine, JsonObject report);

    /// <summary>Hook for the screens: which one is shown (Hud, Win or Lose).</summary>
    static partial void AddScreen(Engine engine, JsonObject report);

    /// <summary>Hook for the coins: the total and this level's.</summary>
    static partial void AddCoins(Engine engine, JsonObject report);

    /// <summary>Hook for the island rules: the capture fill of an island.</summary>
    static partial void AddIslandFill(IslandControl control, JsonObject island);

    private static string? Id(GameObject? island, LevelInfo? info) =>
        island is null ? null : info?.IdOf(island) ?? island.GetComponentInParent<IslandControl>()?.Name ?? island.Name;

    private static JsonArray Islands(IslandManager? manager, LevelInfo? info)
    {
        var list = new JsonArray();
        if (manager is null) return list;
        IslandData data = manager.IslandData;
        for (int i = 0; i < data.IslandControlList.Count; i++)
        {
            IslandControl? c = data.IslandControlList[i];
            if (c is null || !c.IsAlive) continue;
            GameObject? floor = c.Floor;
            Vector3 p = (floor ?? c.GameObject).Transform.Position;
            var island = new JsonObject
            {
                ["id"] = Id(floor, info) ?? c.Name,
                ["x"] = p.X,
                ["z"] = p.Z,
                ["owner"] = c.SoldierType.ToString(),
                ["count"] = c.SoldierCount,
                ["isBase"] = c.IsBase,
            };
            AddIslandFill(c, island);
            var neighbours = new JsonArray();
            IslandSubscriptionData? subs = i < data.IslandSubscriptionDataList.Count ? data.IslandSubscriptionDataList[i] : null;
            if (subs is not null)
                foreach (IslandSubscriptionAngleData s in subs.SubscriptionList)
                    neighbours.Add((JsonNode)new JsonObject { ["angle"] = s.Angle, ["id"] = Id(s.Island, info) });
            island["neighbours"] = neighbours;
            list.Add((JsonNode)island);
        }
        return list;
    }

    private static JsonObject Army(int count, GameObject? island, bool moving, GameObject? main, LevelInfo? info) => new()
    {
        ["count"] = count,
        ["currentIsland"] = Id(island, info),
        ["isMoving"] = moving,
        ["mainScale"] = main is null || !main.IsAlive ? null : Math.Round(main.Transform.LocalScale.Y, 4),
    };

    /// <summary>
    /// Every road built so far, with the flagstones whose two halves have both come down. A half
    /// belongs to the road whose line it lies on, between the road's two islands.
    /// </summary>
    private static JsonArray Roads(Engine engine, IslandManager? manager, LevelInfo? info)
    {
        var list = new JsonArray();
        RoadManager? roads = engine.FindObjectOfType<RoadManager>();
        if (manager is null || roads?.RoadParent is null) return list;
        foreach (IslandConnectionData c in manager.IslandData.IslandConnectionDataList)
        {
            if (!c.isConnected) continue;
            Vector3 a = c.fromIsland.Transform.Position, b = c.toIsland.Transform.Position;
            Vector3 along = b - a;
            float length = along.Length();
            along /= length;
            var landed = new Dictionary<(float, float), int>();
            foreach (Transform t in roads.RoadParent.Children)
            {
                Vector3 p = t.Position;
                if (p.Y != 0f) continue;
                Vector3 off = p - a;
                float s = Vector3.Dot(off, along);
                if (s <= 0f || s >= length || (off - along * s).LengthSquared() > 1e-4f) continue;
                landed[(p.X, p.Z)] = landed.GetValueOrDefault((p.X, p.Z)) + 1;
            }
            list.Add((JsonNode)new JsonObject
            {
                ["from"] = Id(c.fromIsland, info),
                ["to"] = Id(c.toIsland, info),
                ["flagstones"] = landed.Values.Count(n => n >= 2),
            });
        }
        return list;
    }

    private static JsonNode? Save(Engine engine)
    {
        string path = engine.DataFolder.File(SAVE_FILE);
        if (!File.Exists(path)) return null;
        string text;
        try
        {
            text = SafeFile.ReadAllText(path, Varnhold.Managers.GameDataFile.MAX_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(not read: " + e.Message + ")";
        }
        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            // An unreadable save is reported as it stands.
            return text;
        }
    }
}
