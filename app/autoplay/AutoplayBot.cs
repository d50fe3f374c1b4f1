using Framework.Enums;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;

namespace Varnhold.App;

/// <summary>
/// A bot that plays a level through the player's own input path: every order is a swipe step
/// handed to a <see cref="SimulationRunner"/>, which presses on the army's island and drags
/// toward the neighbour through the camera, exactly as a scripted swipe does. It knows only what
/// the screen shows (owners, counters, where the opponent's army is walking) and plays a plain
/// strategy: walk into the opponent's base when nobody guards it, else beat the opponent's army
/// when it outnumbers it, else take the weakest neutral island, else an empty or unguarded one,
/// walking over its own islands to reach the nearest such island; with none, it waits.
/// With a reaction time it plays more like a person: from the moment it could give an order it
/// waits a time drawn by the seed around that reaction (anywhere from a quarter less to a quarter
/// more, as a person is quicker or slower from one order to the next) before giving it, and it
/// picks among equally good orders at random by the seed instead of always the first.
/// </summary>
public sealed class AutoplayBot
{
    /// <summary>Game seconds between the start and the tap on the play button.</summary>
    public const double PLAY_AT = 0.5;

    /// <summary>Game seconds between two looks at the board while nothing is going on.</summary>
    public const double THINK_EVERY = 0.25;

    /// <summary>Game seconds to wait after an order the game refused before trying again.</summary>
    public const double RETRY_AFTER = 1.0;

    /// <summary>How far one order's wait may stray from the reaction time, as a share of it, either way.</summary>
    public const double REACTION_SPREAD = 0.25;

    private readonly Engine _engine;
    private readonly bool _idle;
    private readonly List<ScriptStep> _steps = new();
    private readonly SimulationRunner _runner;
    private readonly List<AutoplayMove> _moves = new();
    private readonly double _reaction;
    private readonly Random? _random;
    private readonly List<GameObject> _ties = new();

    /// <param name="engine">An engine with a level loaded and not yet played.</param>
    /// <param name="idle">Tap to play and then do nothing: the player who never moves.</param>
    /// <param name="reaction">Game seconds between being free to order and ordering; above 0 the ties are broken at random.</param>
    /// <param name="seed">Seed of the tie breaks when <paramref name="reaction"/> is above 0.</param>
    public AutoplayBot(Engine engine, bool idle = false, double reaction = 0, int seed = 1)
    {
        _engine = engine;
        _idle = idle;
        _reaction = reaction;
        _random = reaction > 0 ? new Random(seed) : null;
        _runner = new SimulationRunner(engine, _steps);
    }

    /// <summary>The pointer the bot's swipes drive; a window's loop reads it instead of the mouse.</summary>
    public Varnhold.Platform.Services.IPointerSource Pointer => _runner.Pointer;

    /// <summary>Called after every frame the bot steps (a hash stream, for one).</summary>
    public Action? AfterFrame
    {
        get => _runner.AfterFrame;
        set => _runner.AfterFrame = value;
    }

    /// <summary>The orders given so far, in time order.</summary>
    public IReadOnlyList<AutoplayMove> Moves => _moves;

    /// <summary>Plays until the level ends or <paramref name="maxSeconds"/> of game time have passed since the engine started.</summary>
    public AutoplayResult Play(double maxSeconds)
    {
        double step = _engine.Options.FrameStep;
        // From the bot's own start, so that an engine that has played other levels can play on.
        double start = _engine.Time.TimeAsDouble;
        AddStep(start + PLAY_AT, "play", 0f);
        _runner.RunUntil(start + PLAY_AT + step);
        _nextThink = _engine.Time.TimeAsDouble;
        while (_engine.Time.TimeAsDouble < maxSeconds)
        {
            double now = _engine.Time.TimeAsDouble;
            string outcome = Think(now, step);
            if (outcome != AutoplayResult.UNDECIDED) return new AutoplayResult(outcome, now, _moves);
            _runner.RunUntil(now + step);
        }
        return new AutoplayResult(Outcome(), _engine.Time.TimeAsDouble, _moves);
    }

    /// <summary>
    /// For a caller that steps the engine itself (a window's loop): call before each frame of
    /// <paramref name="step"/> seconds; the bot taps to play, then looks and orders as
    /// <see cref="Play"/> does, and sets the pointer for the frame. Once the level is decided it
    /// only lets the frames run.
    /// </summary>
    public void PrepareFrame(double step)
    {
        double now = _engine.Time.TimeAsDouble;
        if (_playAt is null)
        {
            _playAt = now + PLAY_AT;
            AddStep(_playAt.Value, "play", 0f);
        }
        if (Decided is null && now >= _playAt.Value + step - 1e-6)
        {
            if (double.IsNaN(_nextThink)) _nextThink = now;
            string outcome = Think(now, step);
            if (outcome != AutoplayResult.UNDECIDED) Decided = new AutoplayResult(outcome, now, _moves);
        }
        _runner.PrepareFrame(step);
    }

    /// <summary>With <see cref="PrepareFrame"/>: the outcome once the level is won or lost.</summary>
    public AutoplayResult? Decided { get; private set; }

    private double? _playAt;
    private double _nextThink = double.NaN;
    private AutoplayMove? _pending;
    private double _pendingUntil;
    private double? _freeSince;
    private double _wait;

    /// <summary>One look at the board before a frame: the outcome so far, the last swipe's fate, and maybe a new swipe.</summary>
    private string Think(double now, double step)
    {
        string outcome = Outcome();
        if (outcome != AutoplayResult.UNDECIDED) return outcome;

        if (_pending is not null && now >= _pendingUntil)
        {
            // The swipe has been released: the game either took the order or logged a refusal.
            ArmyManager? army = _engine.FindObjectOfType<ArmyManager>();
            bool taken = army is not null && ReferenceEquals(army.CurrentIsland, _pending.Value.Target);
            _moves.Add(_pending.Value with { Accepted = taken });
            if (!taken) _nextThink = now + RETRY_AFTER;
            _pending = null;
        }
        if (!_idle && _pending is null && now >= _nextThink)
        {
            _nextThink = now + THINK_EVERY;
            // A person needs a moment from seeing the army stand free to giving its order.
            if (!CanOrder()) _freeSince = null;
            else if (_freeSince is null)
            {
                _freeSince = now;
                _wait = NextWait();
            }
            if (_freeSince is { } free && now - free >= _wait - 1e-9 && Decide() is { } move)
            {
                _freeSince = null;
                AddStep(now, "swipe", move.Angle);
                _pending = move with { At = now };
                // Press, glide and release, plus a frame for the release to be seen.
                _pendingUntil = now + SimulationRunner.SWIPE_SECONDS + 3 * step;
            }
            // Look again when the wait is over, not at the next quarter second, so the drawn wait is the one played.
            else if (_freeSince is { } since && since + _wait > now) _nextThink = Math.Min(_nextThink, since + _wait);
        }
        return AutoplayResult.UNDECIDED;
    }

    /// <summary>This order's wait: the reaction time, spread evenly by the seed over a quarter either side.</summary>
    private double NextWait() =>
        _random is null ? _reaction : _reaction * (1 - REACTION_SPREAD + 2 * REACTION_SPREAD * _random.NextDouble());

    private void AddStep(double at, string kind, float angle) =>
        _steps.Add(new ScriptStep(_steps.Count, at, kind, 0f, 0f, angle, "", 0, 0));

    /// <summary>Win or Lose once the level's end screen is up (or the fight or fill that ends it has been decided).</summary>
    private string Outcome()
    {
        CanvasManager? canvas = _engine.FindObjectOfType<CanvasManager>();
        if (canvas?.ActiveScreen == ScreenType.Win) return AutoplayResult.WIN;
        if (canvas?.ActiveScreen == ScreenType.Lose) return AutoplayResult.LOSE;
        return AutoplayResult.UNDECIDED;
    }

    /// <summary>True while the player's army stands free to take an order.</summary>
    private bool CanOrder()
    {
        GameManager? game = _engine.FindObjectOfType<GameManager>();
        ArmyManager? army = _engine.FindObjectOfType<ArmyManager>();
        return game is not null && game.IsGameStarted && army is not null && !army.IsArmyMoving && army.CurrentIsland is not null;
    }

    /// <summary>The next order, or null to wait.</summary>
    private AutoplayMove? Decide()
    {
        GameManager? game = _engine.FindObjectOfType<GameManager>();
        ArmyManager? army = _engine.FindObjectOfType<ArmyManager>();
        IslandManager? islands = _engine.FindObjectOfType<IslandManager>();
        if (game is null || !game.IsGameStarted || army is null || islands is null) return null;
        if (army.IsArmyMoving || army.CurrentIsland is null) return null;
        IslandData data = islands.IslandData;
        IslandControl? here = data.GetIslandControl(army.CurrentIsland);
        // A base being taken is held until its bar is full; leaving would give it back.
        if (here is null || here.IsFillActive) return null;
        int armySize = army.AllyControlList.Count;

        AIManager? ai = _engine.FindObjectOfType<AIManager>();
        var enemy = new Opponent(ai?.CurrentIsland, ai?.EnemyControlList.Count ?? 0);
        GameObject? target = ChooseStep(data, army.CurrentIsland, armySize, enemy, _ties, _random);
        if (target is null) return null;
        float? angle = AngleTo(data, army.CurrentIsland, target);
        if (angle is null) return null;
        LevelInfo? info = _engine.FindObjectOfType<LevelInfo>();
        return new AutoplayMove(0, Name(info, army.CurrentIsland), Name(info, target), angle.Value, target, false);
    }

    /// <summary>
    /// How much the bot wants an island as its next stop; 0 when it should not go there. The
    /// opponent's army counts where it stands or, while it walks, where it is heading, as a
    /// player watching it cross would count it.
    /// </summary>
    private static int Appeal(GameObject island, IslandControl c, int armySize, Opponent enemy)
    {
        if (ReferenceEquals(island, enemy.Island) && enemy.Size >= 1)
        {
            // Neutral soldiers there will have joined the opponent by the time the bot arrives.
            int defence = enemy.Size + (c.SoldierType == SoldierType.Unbiased ? c.SoldierCount : 0);
            return armySize > defence ? 4 : 0;
        }
        return c.SoldierType switch
        {
            SoldierType.Enemy when c.SoldierCount >= 1 => armySize > c.SoldierCount ? 4 : 0,
            SoldierType.Enemy when c.IsBase => 5, // an unguarded base: taking it ends the level
            SoldierType.Unbiased => 3,
            SoldierType.Empty => 2,
            SoldierType.Enemy => 2, // held by nobody: walking in takes it, or starts a base's capture
            _ => 0,
        };
    }

    /// <summary>The opponent's army as the bot sees it: the island it stands on or is heading for, and its size.</summary>
    private readonly record struct Opponent(GameObject? Island, int Size);

    /// <summary>
    /// The first step toward the island worth most, reached over islands the player owns: the
    /// stronger pull first, then the nearer, then the weaker defence. An enemy army the bot
    /// outnumbers pulls hardest, so the bot turns back to beat it when it raids the bot's side.
    /// Islands alike in all three are ties: the first found wins, or with <paramref name="random"/>
    /// one drawn from them.
    /// </summary>
    private static GameObject? ChooseStep(IslandData data, GameObject from, int armySize, Opponent enemy, List<GameObject> ties, Random? random)
    {
        ties.Clear();
        var firstStep = new Dictionary<GameObject, GameObject>(ReferenceEqualityComparer.Instance) { [from] = from };
        var depth = new Dictionary<GameObject, int>(ReferenceEqualityComparer.Instance) { [from] = 0 };
        var queue = new Queue<GameObject>();
        queue.Enqueue(from);
        GameObject? best = null;
        int bestAppeal = 0, bestDepth = 0, bestCount = 0;
        while (queue.Count > 0)
        {
            GameObject island = queue.Dequeue();
            foreach (GameObject n in Neighbours(data, island))
            {
                if (depth.ContainsKey(n)) continue;
                IslandControl? c = data.GetIslandControl(n);
                if (c is null) continue;
                GameObject step = ReferenceEquals(island, from) ? n : firstStep[island];
                depth[n] = depth[island] + 1;
                firstStep[n] = step;
                int appeal = Appeal(n, c, armySize, enemy);
                if (appeal > 0)
                {
                    bool better = appeal > bestAppeal ||
                                  (appeal == bestAppeal && (depth[n] < bestDepth || (depth[n] == bestDepth && c.SoldierCount < bestCount)));
                    if (better)
                    {
                        best = step;
                        bestAppeal = appeal;
                        bestDepth = depth[n];
                        bestCount = c.SoldierCount;
                        ties.Clear();
                        ties.Add(step);
                    }
                    else if (appeal == bestAppeal && depth[n] == bestDepth && c.SoldierCount == bestCount) ties.Add(step);
                }
                else if (c.SoldierType == SoldierType.Ally) queue.Enqueue(n);
            }
        }
        if (random is not null && ties.Count > 1) return ties[random.Next(ties.Count)];
        return best;
    }

    private static IEnumerable<GameObject> Neighbours(IslandData data, GameObject island)
    {
        IslandSubscriptionData? s = data.GetIslandSubscriptionData(island);
        if (s is null) yield break;
        foreach (IslandSubscriptionAngleData a in s.SubscriptionList) yield return a.Island;
    }

    private static float? AngleTo(IslandData data, GameObject from, GameObject to)
    {
        IslandSubscriptionData? s = data.GetIslandSubscriptionData(from);
        if (s is null) return null;
        foreach (IslandSubscriptionAngleData a in s.SubscriptionList)
            if (ReferenceEquals(a.Island, to)) return a.Angle;
        return null;
    }

    private static string Name(LevelInfo? info, GameObject island) => info?.IdOf(island) ?? island.Name;
}
