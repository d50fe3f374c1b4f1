using Varnhold.Island;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Scenes;

namespace Varnhold.App;

/// <summary>
/// The game's part of a frame's state hash: the state and screen, every island's owner, count,
/// base flag and capture fill, both armies (size, island, walking or not, their leader's size),
/// the coins and the level shown. The managers are looked up when the scene changes or when one
/// is missing and behaviours came or went, never every frame, so hashing allocates nothing.
/// </summary>
public sealed class GameStateHash : IStateHashPart
{
    private Scene? _scene;
    private int _lookedUpAt = -1;
    private GameManager? _game;
    private CanvasManager? _canvas;
    private IslandManager? _islands;
    private ArmyManager? _army;
    private AIManager? _ai;
    private CoinManager? _coins;
    private LevelManager? _levels;

    /// <summary>Makes the game's state part of <paramref name="engine"/>'s frame hash.</summary>
    public static void Install(Engine engine) => engine.GameStateHash = new GameStateHash();

    public void AddStateTo(Engine engine, ref StateHasher h)
    {
        LookUp(engine);
        h.Add(_game?.GameState?.CurrentState is { } state ? (int)state.stateType : -1);
        h.Add(_game?.IsGameStarted ?? false);
        h.Add(_canvas is null ? -1 : (int)_canvas.ActiveScreen);
        h.Add(_levels?.LevelText ?? -1);
        h.Add(_levels?.CurrentLevel ?? -1);
        if (_islands?.IslandData is { } data)
        {
            List<IslandControl> list = data.IslandControlList;
            h.Add(list.Count);
            for (int i = 0; i < list.Count; i++)
            {
                IslandControl? c = list[i];
                if (c is null || !c.IsAlive)
                {
                    h.Add(-1);
                    continue;
                }
                h.Add((int)c.SoldierType);
                h.Add(c.SoldierCount);
                h.Add(c.IsBase);
                h.Add(c.CaptureFillImage?.FillAmount ?? 0f);
            }
        }
        if (_army is not null) AddArmy(ref h, _army.AllyControlList.Count, _army.CurrentIsland, _army.IsArmyMoving, _army.MainCharacter);
        else h.Add(-1);
        if (_ai is not null) AddArmy(ref h, _ai.EnemyControlList.Count, _ai.CurrentIsland, _ai.IsEnemyArmyMoving, _ai.MainEnemy);
        else h.Add(-1);
        h.Add((float)(_coins?.CoinAmount ?? -1));
        h.Add((float)(_coins?.CurrentLevelCoinAmount ?? -1));
    }

    private static void AddArmy(ref StateHasher h, int count, GameObject? island, bool moving, GameObject? main)
    {
        h.Add(count);
        h.Add(island is null || !island.IsAlive ? null : island.Name);
        h.Add(moving);
        h.Add(main is null || !main.IsAlive ? -1f : main.Transform.LocalScale.Y);
    }

    private void LookUp(Engine engine)
    {
        Scene scene = engine.Scenes.ActiveScene;
        bool gone = !Live(_game) || !Live(_canvas) || !Live(_islands) || !Live(_army) || !Live(_ai) || !Live(_coins) || !Live(_levels);
        if (ReferenceEquals(scene, _scene) && (!gone || engine.BehaviourCount == _lookedUpAt)) return;
        _scene = scene;
        _lookedUpAt = engine.BehaviourCount;
        _game = engine.FindObjectOfType<GameManager>();
        _canvas = engine.FindObjectOfType<CanvasManager>();
        _islands = engine.FindObjectOfType<IslandManager>();
        _army = engine.FindObjectOfType<ArmyManager>();
        _ai = engine.FindObjectOfType<AIManager>();
        _coins = engine.FindObjectOfType<CoinManager>();
        _levels = engine.FindObjectOfType<LevelManager>();
    }

    private static bool Live(Behaviour? b) => b is not null && b.IsAlive;
}
