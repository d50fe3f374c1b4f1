using Varnhold.Platform.Core;
using Zorvane;

namespace Varnhold.Managers;

/// <summary>Keeps the player's progress across levels and runs; lives from the start scene to the end of the run.</summary>
public class LevelManager : Behaviour
{
    private static LevelManager? _instance;

    private int _currentLevel;

    /// <summary>
    /// The one level manager, set when it is created. One left over from an engine that has since
    /// been replaced (each test makes its own) reads as missing.
    /// </summary>
    public static LevelManager? Instance
    {
        get => IsLiveHere(_instance) ? _instance : null;
        set => _instance = value;
    }

    /// <summary>Build index of the level being played; reported to analytics.</summary>
    public int CurrentLevel { get => _currentLevel; set => _currentLevel = value; }

    /// <summary>A second level manager removes its whole object; the first one stays and survives loads.</summary>
    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    /// <summary>Reports the session time when the application quits; nothing is saved here.</summary>
    protected override void OnApplicationQuit()
    {
        EventManager.Instance.SendSessionTimeEvent();
    }

    private static bool IsLiveHere(LevelManager? m) =>
        m is not null && m.IsAlive && Engine.HasCurrent && ReferenceEquals(m.GameObject.Engine, Engine.Current);
}
