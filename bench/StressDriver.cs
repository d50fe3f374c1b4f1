using System.Numerics;
using Framework.Enums;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Soldier;
using Varnhold.UI;

namespace Varnhold.Bench;

/// <summary>
/// Plays the stress level in place of the player and the opponent's choices. On the first frame it
/// starts the game, lays the roads of both patrols with the game's road manager (the flagstones
/// fly in and land during the first second), and spreads each army over its island. From then on
/// it gives each army its next island along its patrol through the game's own order path as soon
/// as the army has arrived, so both armies walk all the time and capture the neutral islands on
/// their way.
/// <para>
/// Each army manager keeps the soldiers the game's formation has spots for (45); the others walk
/// beside them as a column of their own: the same soldier behaviour, sent by the same call, to a
/// spot of their own on the same island. The army manager puts every soldier farther than 10 units
/// from the island on its centre when the army arrives, which for an army of hundreds would stack
/// them all on one point.
/// </para>
/// </summary>
public sealed class StressDriver : Behaviour
{
    private readonly List<BaseSoldierControl> _allyColumn = new();
    private readonly List<BaseSoldierControl> _enemyColumn = new();
    private StressLevel? _level;
    private GameObject[] _allyRoute = Array.Empty<GameObject>();
    private GameObject[] _enemyRoute = Array.Empty<GameObject>();
    private (float X, float Z)[] _allySpots = Array.Empty<(float, float)>();
    private (float X, float Z)[] _enemySpots = Array.Empty<(float, float)>();
    private int _allyAt, _enemyAt, _allyStep = 1, _enemyStep = 1;
    private bool _ready;
    private IslandManager? _islands;
    private ArmyManager? _army;
    private AIManager? _ai;

    /// <summary>Orders given to the player's army and to the opponent's, for the report.</summary>
    public int AllyOrders { get; private set; }

    public int EnemyOrders { get; private set; }

    /// <summary>Soldiers walking in the last frame, of both armies.</summary>
    public int Walking
    {
        get
        {
            int n = 0;
            foreach (AllyControl a in _army?.AllyControlList ?? new List<AllyControl>()) if (a.IsMovementActive) n++;
            foreach (EnemyControl e in _ai?.EnemyControlList ?? new List<EnemyControl>()) if (e.IsMovementActive) n++;
            foreach (BaseSoldierControl s in _allyColumn) if (s.IsMovementActive) n++;
            foreach (BaseSoldierControl s in _enemyColumn) if (s.IsMovementActive) n++;
            return n;
        }
    }

    /// <summary>Makes the driver for a level just built from <paramref name="level"/>.</summary>
    public static StressDriver Attach(StressLevel level) =>
        new GameObject("Stress Driver").AddComponent<StressDriver>(d => d._level = level);

    protected internal override void Update()
    {
        if (!_ready)
        {
            SetUp();
            return;
        }
        // The play state wakes the opponent's own choices; the patrol makes them here instead.
        if (_ai!.IsAIActive) _ai.IsAIActive = false;
        if (!GameManager.Instance.IsGameStarted) return;
        if (!_army!.IsArmyMoving) OrderAllies();
        if (!_ai.IsEnemyArmyMoving) OrderEnemies();
    }

    private void SetUp()
    {
        _ready = true;
        StressLevel level = _level ?? throw new InvalidOperationException("The stress driver was made without its level.");
        LevelInfo info = LevelInfo.Current ?? throw new InvalidOperationException("The stress level has not been built.");
        _islands = IslandManager.Instance;
        _army = ArmyManager.Instance;
        _ai = AIManager.Instance;
        _allyRoute = Floors(info, level.AllyPatrol);
        _enemyRoute = Floors(info, level.EnemyPatrol);

        SplitColumn(_army.AllyControlList, _allyColumn);
        SplitColumn(_ai.EnemyControlList, _enemyColumn);
        _allySpots = StressLevel.OuterSpots(_allyColumn.Count);
        _enemySpots = StressLevel.OuterSpots(_enemyColumn.Count);
        Place(_allyColumn, _allySpots, _allyRoute[0].Transform.Position, walk: false);
        Place(_enemyColumn, _enemySpots, _enemyRoute[0].Transform.Position, walk: false);

        LayRoads(_allyRoute);
        LayRoads(_enemyRoute);
        // As the player's tap does: play starts and the tap-to-play card goes, so that the window
        // measures the interface of play, not the card over it.
        if (CanvasManager.Instance.UITTPController is { } card) card.OnTTPButtonClick();
        else GameManager.Instance.SwitchState(StateType.Play, Array.Empty<object>());
        _ai.IsAIActive = false;
    }

    private static GameObject[] Floors(LevelInfo info, IReadOnlyList<string> ids)
    {
        var floors = new GameObject[ids.Count];
        for (int i = 0; i < ids.Count; i++)
            floors[i] = info.IslandObject(ids[i]) ?? throw new InvalidOperationException("The stress level has no island \"" + ids[i] + "\".");
        return floors;
    }

    /// <summary>
    /// Leaves the army manager the soldiers its formation has spots for and takes the rest into the
    /// column. The column's soldiers lose their side's tag: an island counts an army as arrived with
    /// the first soldier of its side it meets, and the column, walking abreast, would get there
    /// before the army and have the army manager put the whole army on the island's centre.
    /// </summary>
    private static void SplitColumn<T>(List<T> army, List<BaseSoldierControl> column) where T : BaseSoldierControl
    {
        for (int i = StressLevel.FORMATION_SPOTS; i < army.Count; i++)
        {
            column.Add(army[i]);
            army[i].GameObject.Tag = "Untagged";
        }
        if (army.Count > StressLevel.FORMATION_SPOTS) army.RemoveRange(StressLevel.FORMATION_SPOTS, army.Count - StressLevel.FORMATION_SPOTS);
    }

    private static void Place(List<BaseSoldierControl> column, (float X, float Z)[] spots, Vector3 centre, bool walk)
    {
        for (int i = 0; i < column.Count; i++)
        {
            var spot = new Vector3(centre.X + spots[i].X, 0f, centre.Z + spots[i].Z);
            if (walk) column[i].TriggerSoldierMovement(spot);
            else column[i].Transform.Position = spot;
        }
    }

    private void LayRoads(GameObject[] route)
    {
        for (int i = 0; i + 1 < route.Length; i++)
        {
            IslandConnectionData connection = _islands!.GetIslandConnectionData(route[i], route[i + 1])
                ?? throw new InvalidOperationException("The stress level's patrol joins two islands the game does not connect.");
            connection.isConnected = true;
            RoadManager.Instance.PrepareToBuildRoad(route[i], route[i + 1]);
        }
    }

    private static int Next(int at, ref int step, int length)
    {
        if (at + step < 0 || at + step >= length) step = -step;
        return at + step;
    }

    private void OrderAllies()
    {
        int step = _allyStep;
        int next = Next(_allyAt, ref step, _allyRoute.Length);
        GameObject from = _allyRoute[_allyAt], to = _allyRoute[next];
        float angle = AngleOf(from, to);
        // What the swipe does on release: highlight the island under the swipe's angle, then order.
        _islands!.UpdateTargetIslandMaterial(angle);
        _islands.BuildRoadOrMoveArmy(angle, SoldierType.Ally, _army!.AllyControlList.Count, _army);
        if (!_army.IsArmyMoving) return;
        _allyAt = next;
        _allyStep = step;
        AllyOrders++;
        Place(_allyColumn, _allySpots, to.Transform.Position, walk: true);
    }

    private void OrderEnemies()
    {
        int step = _enemyStep;
        int next = Next(_enemyAt, ref step, _enemyRoute.Length);
        GameObject from = _enemyRoute[_enemyAt], to = _enemyRoute[next];
        _islands!.BuildRoadOrMoveArmy(from, to, SoldierType.Enemy, _ai!.EnemyControlList.Count, _ai);
        if (!_ai.IsEnemyArmyMoving) return;
        _enemyAt = next;
        _enemyStep = step;
        EnemyOrders++;
        Place(_enemyColumn, _enemySpots, to.Transform.Position, walk: true);
    }

    private float AngleOf(GameObject from, GameObject to)
    {
        IslandSubscriptionData? data = _islands!.IslandData.GetIslandSubscriptionData(from);
        if (data is not null)
            foreach (IslandSubscriptionAngleData s in data.SubscriptionList)
                if (ReferenceEquals(s.Island, to)) return s.Angle;
        throw new InvalidOperationException("Island " + from.Name + " does not see the next island of its patrol.");
    }
}
