using Varnhold.Desktop;
using System.Numerics;
using Extensions;
using Framework.Core.Extension;
using Framework.Enums;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Services;
using Varnhold.Soldier;

namespace Varnhold.Managers;

/// <summary>
/// What the player's army and the computer's army do alike: the soldier list with its leader
/// first, the island the army holds, the march into formation, stopping, the leader's growth,
/// the fight and victory animations, casualties one after another, and the hero's finale when
/// the army takes the other side's base. The two armies are one mechanism with two sets of
/// rules, so the mechanism lives here once and each manager keeps only where its side differs:
/// who decides the moves, how fast the leader grows, what an empty list or a taken base means
/// for the level.
/// </summary>
/// <typeparam name="TManager">The side's manager, which is also its singleton.</typeparam>
/// <typeparam name="TSoldier">The control a soldier of the side carries.</typeparam>
public abstract class BaseArmyManager<TManager, TSoldier> : SingletonDestroyable<TManager>
    where TManager : BaseArmyManager<TManager, TSoldier>, new()
    where TSoldier : BaseSoldierControl
{
    // A leader that has reached this height grows no more; the test comes before a step, so
    // one step may still take it past.
    private const float GROWTH_CAP = 5f;
    private const float KILL_INTERVAL = 0.2f;
    private const float LEADER_FALLS_AFTER = 2f;

    private GameObject? _leader;
    private GameObject? _currentIsland;
    private List<TSoldier> _soldiers = new();
    private GameObject? _castleDestroyParticle;
    private readonly FormationSpots _formation = new();

    /// <summary>The island object the army stands on, or walks to once an order is given.</summary>
    public GameObject? CurrentIsland { get => _currentIsland; set => _currentIsland = value; }

    /// <summary>The effect shown where the base this army takes loses its castle; from the level.</summary>
    public GameObject? CastleDestroyParticle { get => _castleDestroyParticle; set => _castleDestroyParticle = value; }

    /// <summary>The army's leader: the first soldier found at start-up. It is spared by the casualty pass and falls last.</summary>
    protected GameObject? Leader { get => _leader; set => _leader = value; }

    /// <summary>The army in order: start-up soldiers as the scene lists them, recruits appended, the dead removed.</summary>
    protected List<TSoldier> Soldiers { get => _soldiers; set => _soldiers = value; }

    /// <summary>Finds the army and its island when the level starts.</summary>
    public abstract void Initialize();

    public virtual void RegisterEvents() { }

    /// <summary>
    /// Takes every soldier of the side in the scene's order; the first is the leader. Logs
    /// <paramref name="missingLeader"/> with the manager's name when there is none.
    /// </summary>
    protected void FindSoldiers(string missingLeader)
    {
        _soldiers = GameObject.FindObjectsOfType<TSoldier>();
        _leader = _soldiers.Count > 0 ? _soldiers[0].GameObject : null;
        if (_leader is null) Engine.Log.Info(missingLeader + this);
    }

    /// <summary>The islands of the registry that <paramref name="side"/> holds, in registry order; the army starts on the last.</summary>
    protected static IEnumerable<IslandControl> IslandsHeldBy(IslandData islandData, SoldierType side)
    {
        foreach (IslandControl island in islandData.IslandControlList)
            if (island is not null && island.SoldierType == side) yield return island;
    }

    /// <summary>
    /// Sends the soldiers to their spots around <paramref name="centre"/> (its height dropped).
    /// Along a road the spots are given in the order the soldiers will arrive; without one
    /// soldier i takes formation entry i, all 45 in turn before wrapping. The opponent passes
    /// over soldiers already destroyed (<paramref name="livingOnly"/>); the player's army has
    /// always sent its whole list.
    /// </summary>
    protected void SendToFormation(Vector3 centre, RoadLine? road, bool livingOnly)
    {
        if (road is RoadLine line)
        {
            _formation.March(_soldiers, new Vector3(centre.X, 0f, centre.Z), line);
            return;
        }
        List<Vector3> offsets = PositionOffsetData.offsetList;
        int i = 0;
        foreach (TSoldier soldier in _soldiers)
        {
            if (livingOnly && !soldier.IsAlive) continue;
            if (i >= offsets.Count) i = 0;
            soldier.TriggerSoldierMovement(new Vector3(centre.X + offsets[i].X, 0f, centre.Z + offsets[i].Z));
            i++;
        }
    }

    /// <summary>True while the list holds a soldier not yet destroyed.</summary>
    protected bool HasLivingSoldier()
    {
        foreach (TSoldier soldier in _soldiers)
            if (soldier.IsAlive) return true;
        return false;
    }

    /// <summary>
    /// Stops every living soldier where it stands. The player's soldiers also drop their walk
    /// (<paramref name="endWalk"/>); the opponent's keep the animation they had.
    /// </summary>
    protected void HaltSoldiers(bool endWalk)
    {
        foreach (TSoldier soldier in _soldiers)
        {
            if (!soldier.IsAlive) continue;
            soldier.IsMovementActive = false;
            if (soldier.Rigidbody is not null) soldier.Rigidbody.Velocity = Vector3.Zero;
            if (endWalk) soldier.RunAnimationControl(false);
        }
    }

    /// <summary>A punch, then growth by <paramref name="perRecruit"/> for each of <paramref name="gainedSoldierCount"/> recruits, up to the cap.</summary>
    protected void GrowLeader(float perRecruit, int gainedSoldierCount)
    {
        GameObject? leader = _leader;
        if (!EngineObject.Exists(leader)) return;
        Transform t = leader!.Transform;
        t.DoPunchScale(t.LocalScale + new Vector3(0.2f), 0.5f, 4, 1f).OnComplete(() =>
        {
            Vector3 scale = t.LocalScale;
            if (scale.Y < GROWTH_CAP) t.DoScale(scale + new Vector3(perRecruit) * gainedSoldierCount, 0.2f);
        });
    }

    /// <summary>Every living soldier plays "Fight".</summary>
    protected void PlayFight()
    {
        foreach (TSoldier soldier in _soldiers)
            if (soldier.IsAlive) soldier.TriggerFightAnimation();
    }

    /// <summary>Every living soldier plays "Victory".</summary>
    protected void PlayVictory()
    {
        foreach (TSoldier soldier in _soldiers)
            if (soldier.IsAlive) soldier.TriggerVictoryAnimation();
    }

    // ---- casualties ----

    /// <summary>
    /// Kills <paramref name="countToKill"/> soldiers one after another, 0.2 s apart, in list
    /// order, sparing the leader; when the order takes the whole army the leader follows at 2 s.
    /// </summary>
    protected void KillSoldiers(int countToKill)
    {
        bool survivors = countToKill < _soldiers.Count;
        float delay = 0f;
        int remaining = countToKill;
        foreach (TSoldier soldier in _soldiers.ToArray())
        {
            if (remaining <= 0) continue;
            if (ReferenceEquals(soldier.GameObject, _leader)) continue;
            delay += KILL_INTERVAL;
            KillWithDelay(soldier.GameObject, delay);
            remaining--;
        }
        if (!survivors) ExtensionMethods.AddDelay(new Action(KillLeader), LEADER_FALLS_AFTER, Array.Empty<object>());
    }

    /// <summary>The leader dies at once; reached through the two-second schedule of <see cref="KillSoldiers"/>.</summary>
    protected void KillLeader()
    {
        if (_leader is null) return;
        KillWithDelay(_leader, 0f);
    }

    /// <summary>
    /// The soldier swells over 0.1 s after <paramref name="delay"/>, then vanishes with a pop and
    /// leaves the list, and the side sees whether its army is gone.
    /// </summary>
    protected virtual void KillWithDelay(GameObject soldier, float delay)
    {
        soldier.Transform.DoScale(new Vector3(2.5f), 0.1f).SetDelay(delay).OnComplete(() =>
        {
            soldier.SetActive(false);
            Engine.Sounds.Play(GameSounds.Pop);
            TSoldier? control = soldier.GetComponent<TSoldier>();
            if (control is not null) RemoveFallen(control);
        });
    }

    private void RemoveFallen(TSoldier control)
    {
        _soldiers.Remove(control);
        CheckWipedOut();
    }

    /// <summary>Ends the level by annihilation once the list is empty; runs after every casualty.</summary>
    protected void CheckWipedOut()
    {
        if (_soldiers.Count > 0) return;
        WhenWipedOut();
    }

    /// <summary>The side's army has been wiped out: what that means for the level is the side's own.</summary>
    protected abstract void WhenWipedOut();

    /// <summary>
    /// Claims <paramref name="ending"/>, a fight won or lost, and switches to the menu with the
    /// win or the lose screen to match. The switch happens even when another ending came first
    /// (the state machine refuses it); only the first claim may go on to end the level, which
    /// the result says.
    /// </summary>
    protected static bool ShowFightEnding(LevelEnding ending)
    {
        bool ends = GameManager.Instance.ClaimEnding(ending);
        ScreenType screen = ending == LevelEnding.FightWon ? ScreenType.Win : ScreenType.Lose;
        GameManager.Instance.SwitchState(StateType.Menu, new object[] { screen });
        return ends;
    }

    // ---- taking a base ----

    /// <summary>
    /// The army has taken the other side's base: the first living soldier is the hero, turns and
    /// grows to 5 over a second, throws the last punch (each side its own) and cheers at 3 s, when
    /// <see cref="BaseTakenResult"/> reports the level; the castle falls at 2 s. The others pop
    /// 0.05 s apart from 0.2 s. The finale runs once, however many soldiers follow the hero.
    /// </summary>
    protected void PlayBaseCapture() => BaseCaptureFinale.Play(_soldiers, StartHeroFinale);

    /// <summary>
    /// What the game is told a second after the last punch: a win when the player took the base,
    /// a loss when the opponent did. Read at the punch, as the finale schedules it then.
    /// </summary>
    protected abstract Action BaseTakenResult();

    private void StartHeroFinale(GameObject hero)
    {
        hero.Transform.DoRotate(new Vector3(0, 90, 0), 0.4f);
        hero.Transform.DoScale(new Vector3(5f), 1f).OnComplete(() => RunHeroFinale(hero));
    }

    private void RunHeroFinale(GameObject hero)
    {
        TSoldier? control = hero.GetComponent<TSoldier>();
        control?.TriggerLastPunchAnimation();
        if (control is not null) ExtensionMethods.AddDelay(new Action(control.TriggerVictoryAnimation), 2f, Array.Empty<object>());
        ExtensionMethods.AddDelay(BaseTakenResult(), 2f, Array.Empty<object>());
        ScheduleCastleCollapse(_currentIsland, _castleDestroyParticle);
    }

    /// <summary>Schedules the beaten base's castle to fall in a second and puts the destruction effect at its first piece.</summary>
    private static void ScheduleCastleCollapse(GameObject? islandObject, GameObject? castleDestroyParticle)
    {
        IslandControl? island = islandObject?.GetComponentInParent<IslandControl>();
        if (island is null) return;
        ExtensionMethods.AddDelay(new Action(island.DestroyCastle), 1f, Array.Empty<object>());
        if (castleDestroyParticle is null || island.CastleParts.Count == 0) return;
        castleDestroyParticle.Transform.Position = island.CastleParts[0].Transform.Position;
        ExtensionMethods.AddDelay(new Action<bool>(castleDestroyParticle.SetActive), 1f, new object[] { true });
    }
}
