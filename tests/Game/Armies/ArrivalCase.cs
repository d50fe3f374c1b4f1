using CsCheck;
using System.Globalization;
using System.Numerics;
using System.Text;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Soldier;

namespace Varnhold.Tests.Armies;

/// <summary>
/// One order between two neighbouring islands: the army of one side stands on "from" at the
/// origin and is sent to "to" at (Dx, Dz), the only neighbour it has. The other side waits on a
/// pair of islands far off to the side, out of every ray's way. The leader may have grown, as it
/// does when the army recruits.
/// </summary>
public sealed record ArrivalCase(
    float FromSize, float ToSize, float Dx, float Dz, int Army, float LeaderScale,
    float Gap, float Speed, float StoneHeight, int Seed, bool Enemy)
{
    /// <summary>The islands of the side that does not move: far enough that no ray of the two meets them.</summary>
    private const float FAR_X = 500f, FAR_Z = 163.7f, FAR_STEP = 24f;

    /// <summary>Seconds allowed beyond the walk and the laying, for the first steps, the last settling and the frame steps.</summary>
    public const float MARGIN = 2f;

    /// <summary>
    /// The slowest a soldier makes way toward a far target: it heads for one of eight probe points
    /// 45° apart, so its way is never more than 22.5° off the straight line.
    /// </summary>
    public static readonly float HEADING_FACTOR = MathF.Cos(MathF.PI / 8f);

    /// <summary>The farthest formation spot from its island's centre, (4, 1).</summary>
    public static readonly float FORMATION_REACH = MathF.Sqrt(17f);

    private static string N(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);

    public string Side => Enemy ? "Enemy" : "Ally";
    private string Other => Enemy ? "Ally" : "Enemy";

    /// <summary>The level file of the case.</summary>
    public string Json()
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"name\": \"Arrival\",\n");
        sb.Append("  \"armies\": { \"ally\": ").Append(Enemy ? 1 : Army).Append(", \"enemy\": ").Append(Enemy ? Army : 1).Append(" },\n");
        sb.Append("  \"islands\": [\n");
        // The waiting side's army stands on the last island it owns: the first of the pair.
        sb.Append("    { \"id\": \"far2\", \"x\": ").Append(N(FAR_X)).Append(", \"z\": ").Append(N(FAR_Z + FAR_STEP))
          .Append(", \"owner\": \"").Append(Other).Append("\" },\n");
        sb.Append("    { \"id\": \"far\", \"x\": ").Append(N(FAR_X)).Append(", \"z\": ").Append(N(FAR_Z))
          .Append(", \"owner\": \"").Append(Other).Append("\", \"soldiers\": 1 },\n");
        sb.Append("    { \"id\": \"from\", \"x\": 0, \"z\": 0, \"size\": ").Append(N(FromSize))
          .Append(", \"owner\": \"").Append(Side).Append("\", \"soldiers\": ").Append(Army).Append(" },\n");
        sb.Append("    { \"id\": \"to\", \"x\": ").Append(N(Dx)).Append(", \"z\": ").Append(N(Dz)).Append(", \"size\": ").Append(N(ToSize))
          .Append(", \"owner\": \"Empty\" }\n  ],\n");
        sb.Append("  \"tuning\": { \"aiDelay\": ").Append(Enemy ? "0" : "1000").Append(", \"flagstoneGap\": ").Append(N(Gap))
          .Append(", \"soldierSpeed\": ").Append(N(Speed)).Append(", \"flagstoneHeight\": ").Append(N(StoneHeight)).Append(" }\n}\n");
        return sb.ToString();
    }

    /// <summary>The case a kept level file holds: its "from" and "to" islands, the army on "from" and the tuning.</summary>
    public static ArrivalCase From(LevelDefinition level, float leaderScale, int seed)
    {
        IslandDefinition from = level.FindIsland("from") ?? throw new ArgumentException(level.File + ": no island \"from\"");
        IslandDefinition to = level.FindIsland("to") ?? throw new ArgumentException(level.File + ": no island \"to\"");
        if (from.X != 0f || from.Z != 0f) throw new ArgumentException(level.File + ": \"from\" must stand at the origin");
        LevelTuning t = level.Tuning;
        return new ArrivalCase(from.Size, to.Size, to.X, to.Z, from.Soldiers, leaderScale, t.FlagstoneGap, t.SoldierSpeed, t.FlagstoneHeight,
            seed, from.Owner == SoldierType.Enemy);
    }

    /// <summary>The level read and checked, or null when the rules refuse it or "to" is not the neighbour of "from".</summary>
    public LevelDefinition? Level()
    {
        LevelDefinition level;
        try { level = LevelFileReader.Parse(Json(), "arrival.json"); }
        catch (LevelFileException) { return null; }
        if (LevelRules.Problems(level).Count > 0) return null;
        IslandDefinition from = level.FindIsland("from")!, to = level.FindIsland("to")!;
        return LevelGeometry.Neighbours(level, from).Any(h => ReferenceEquals(h.Island, to)) ? level : null;
    }

    /// <summary>Centre to centre.</summary>
    public float Distance => MathF.Sqrt(Dx * Dx + Dz * Dz);

    /// <summary>
    /// The game time the order may take: the walk from the farthest spot round "from" to the farthest
    /// round "to" at the slowest heading, after the last flagstone has landed if the laying is the
    /// slower, plus <see cref="MARGIN"/>.
    /// </summary>
    public float Allowed(LevelTuning t)
    {
        float walk = (Distance + 2f * FORMATION_REACH) / (Speed * HEADING_FACTOR);
        float road = Distance - LevelGeometry.ROAD_START_FACTOR * FromSize - LevelGeometry.ROAD_END_FACTOR * ToSize;
        int stones = Math.Max(0, (int)MathF.Ceiling(road / Gap));
        float laid = 2f * stones * t.FlagstoneDelay + MathF.Abs(t.FlagstoneHeight) / t.FlagstoneSpeed;
        return walk + laid + MARGIN;
    }

    public override string ToString() =>
        $"{Side} army {Army} (leader x{N(LeaderScale)}) from size {N(FromSize)} to ({N(Dx)}, {N(Dz)}) size {N(ToSize)}, gap {N(Gap)}, speed {N(Speed)}, stones from {N(StoneHeight)}, seed {Seed}";
}

/// <summary>What became of one order.</summary>
public sealed record ArrivalOutcome(bool Accepted, bool Arrived, float Time, float Allowed, IReadOnlyList<string> Stragglers)
{
    public bool Ok => Accepted && Arrived && Stragglers.Count == 0;

    public override string ToString() =>
        !Accepted ? "the order was refused"
        : Ok ? $"arrived after {Time:0.00} s of {Allowed:0.00} s"
        : (Arrived ? "the army arrived" : "the army never arrived") + $" within {Allowed:0.00} s; " + Stragglers.Count + " soldiers not there: " +
          string.Join("; ", Stragglers.Take(6));
}

/// <summary>Plays one <see cref="ArrivalCase"/> headless and reports what became of the order.</summary>
public static class ArrivalRun
{
    public static ArrivalOutcome Play(ArrivalCase c, LevelDefinition level)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // One thread per engine, so that several cases can run side by side.
            using var engine = new Engine(new EngineOptions { DataFolder = dataDir, Seed = c.Seed, UpdateThreads = 1 });
            return Play(c, level, engine);
        }
        finally
        {
            try { if (Directory.Exists(dataDir)) Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static ArrivalOutcome Play(ArrivalCase c, LevelDefinition level, Engine engine)
    {
        engine.Scenes.LoadSceneNow("arrival", scene => LevelBuilder.Build(scene, level));
        engine.RunFrames(1);
        GameObject to = LevelInfo.Current!.IslandObject("to")!;
        IslandDefinition toDef = level.FindIsland("to")!;
        var army = c.Enemy
            ? AIManager.Instance.EnemyControlList.Cast<BaseSoldierControl>().ToList()
            : ArmyManager.Instance.AllyControlList.Cast<BaseSoldierControl>().ToList();
        if (c.LeaderScale != 1f) army[0].Transform.LocalScale = new Vector3(c.LeaderScale);
        GameManager.Instance.IsGameStarted = true;
        engine.RunFrames(1);

        double start = engine.Time.TimeAsDouble;
        bool accepted;
        if (c.Enemy)
        {
            AIManager ai = AIManager.Instance;
            ai.IsAIActive = true;
            ai.PickIslandAndStartEnemyArmyMovement();
            // The decision's move comes after the opponent's delay, 0 here: the next frame.
            engine.RunFrames(2);
            accepted = ai.IsEnemyArmyMoving && ReferenceEquals(ai.CurrentIsland, to);
        }
        else
        {
            IslandManager islands = IslandManager.Instance;
            ArmyManager armyManager = ArmyManager.Instance;
            float angle = islands.IslandData.GetIslandSubscriptionData(armyManager.CurrentIsland)!.SubscriptionList
                .First(s => ReferenceEquals(s.Island, to)).Angle;
            // What the release of a drag toward the neighbour does.
            islands.UpdateTargetIslandMaterial(angle);
            islands.BuildRoadOrMoveArmy(angle, SoldierType.Ally, armyManager.AllyControlList.Count, armyManager);
            accepted = armyManager.IsArmyMoving && ReferenceEquals(armyManager.CurrentIsland, to);
        }

        float allowed = c.Allowed(level.Tuning);
        bool Moving() => c.Enemy ? AIManager.Instance.IsEnemyArmyMoving : ArmyManager.Instance.IsArmyMoving;
        bool Settled() => !Moving() && army.All(s => !s.IsAlive || !s.GameObject.ActiveSelf || !s.IsMovementActive);
        if (accepted)
            while (engine.Time.TimeAsDouble - start < allowed && !Settled()) engine.RunFrames(1);
        float took = (float)(engine.Time.TimeAsDouble - start);

        float half = LevelGeometry.HalfSide(toDef);
        var stragglers = new List<string>();
        for (int i = 0; i < army.Count; i++)
        {
            BaseSoldierControl s = army[i];
            if (!s.IsAlive || !s.GameObject.ActiveSelf) continue;
            Vector3 p = s.Transform.Position;
            bool onFloor = MathF.Abs(p.X - toDef.X) <= half && MathF.Abs(p.Z - toDef.Z) <= half && MathF.Abs(p.Y) < 0.1f;
            if (!onFloor || s.IsMovementActive)
                stragglers.Add($"#{i} at ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00}){(s.IsMovementActive ? " walking" : "")} for ({s.PositionToMove.X:0.00}, {s.PositionToMove.Z:0.00})");
        }
        return new ArrivalOutcome(accepted, accepted && !Moving(), took, allowed, stragglers);
    }
}

/// <summary>Generated cases: a neighbour along any of the eight rays, at any distance and lateral offset the level rules allow.</summary>
public static class ArrivalCases
{
    public static Gen<ArrivalCase> Any(bool enemy) =>
        from dir in Gen.Int[0, 7]
        from fromSize in Size
        from toSize in Size
        from along in Gen.Float[0f, 1f]
        from across in Gen.Float[-1f, 1f]
        from army in Gen.Int[1, 45]
        from grown in Gen.Frequency((1, Gen.Const(1f)), (2, Gen.Int[1, 30].Select(k => 1f + 0.2f * k)))
        from gap in Gen.Frequency((2, Gen.Const(1.5f)), (3, Gen.Float[0.05f, 4f]))
        from speed in Gen.Frequency((2, Gen.Const(6f)), (3, Gen.Float[2f, 20f]))
        from height in Gen.Frequency((3, Gen.Const(5f)), (1, Gen.Float[-6f, 10f]))
        from seed in Gen.Int[1, 1000]
        let c = Place(dir, fromSize, toSize, along, across) with { Army = army, LeaderScale = grown, Gap = gap, Speed = speed, StoneHeight = height, Seed = seed, Enemy = enemy }
        where c.Level() is not null
        select c;

    private static readonly Gen<float> Size =
        Gen.Frequency((3, Gen.Const(1f)), (2, Gen.Float[0.1f, 2f]), (1, Gen.Float[0.1f, 10f]));

    /// <summary>"to" on ray <paramref name="dir"/> of "from": <paramref name="along"/> picks the distance between the least the road needs and the rays' reach, <paramref name="across"/> the offset to the side that the ray still meets.</summary>
    private static ArrivalCase Place(int dir, float fromSize, float toSize, float along, float across)
    {
        System.Numerics.Vector3 u = LevelGeometry.RAY_DIRECTIONS[dir];
        var side = new System.Numerics.Vector3(-u.Z, 0f, u.X);
        bool diagonal = u.X != 0f && u.Z != 0f;
        float half = LevelGeometry.FLOOR_HALF_SIDE * toSize;
        float width = diagonal ? half * MathF.Sqrt(2f) : half;
        float near = LevelGeometry.FLOOR_HALF_SIDE * (fromSize + toSize);
        float far = LevelGeometry.NEIGHBOUR_RAY_REACH + width;
        float d = near + along * (far - near);
        System.Numerics.Vector3 p = u * d + side * (across * width);
        return new ArrivalCase(R(fromSize), R(toSize), R(p.X), R(p.Z), 1, 1f, 1.5f, 6f, 5f, 1, false);
    }

    private static float R(float v) => MathF.Round(v * 100f) / 100f;
}
