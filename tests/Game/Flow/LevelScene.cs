using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Scenes;

namespace Varnhold.Tests.Flow;

/// <summary>A level scene holding a game manager and recording stand-ins for the managers it drives.</summary>
public sealed class LevelScene
{
    public List<string> Journal { get; } = new();
    public GameManager Game { get; private set; } = null!;
    public RecordingManagers.AI AI { get; private set; } = null!;
    public RecordingManagers.Canvas Canvas { get; private set; } = null!;
    public RecordingManagers.Feedback Feedback { get; private set; } = null!;

    /// <summary>Loads the level; with <paramref name="level"/> set, a level manager for it is made first (it survives later loads).</summary>
    public static LevelScene Load(Engine engine, int? level)
    {
        var scene = new LevelScene();
        engine.Scenes.LoadSceneNow("level", s => scene.Build(level));
        return scene;
    }

    private void Build(int? level)
    {
        if (level is int index && LevelManager.Instance is null)
            // Held still: a running level manager would load the save and jump to a scene of the build.
            new GameObject("LevelManager").AddComponent<LevelManager>(l => l.Enabled = false).CurrentLevel = index;
        Game = new GameObject("GameManager").AddComponent<GameManager>();
        var managers = new GameObject("Managers");
        managers.AddComponent<RecordingManagers.Camera>(m => m.Journal = Journal);
        // The coin manager survives loads, which would carry its whole object along: it gets its own.
        new GameObject("Coins").AddComponent<RecordingManagers.Coin>(m => m.Journal = Journal);
        managers.AddComponent<RecordingManagers.Input>(m => m.Journal = Journal);
        managers.AddComponent<RecordingManagers.Island>(m => m.Journal = Journal);
        managers.AddComponent<RecordingManagers.Road>(m => m.Journal = Journal);
        managers.AddComponent<RecordingManagers.Army>(m => m.Journal = Journal);
        Canvas = managers.AddComponent<RecordingManagers.Canvas>(m => m.Journal = Journal);
        AI = managers.AddComponent<RecordingManagers.AI>(m => m.Journal = Journal);
        Feedback = new GameObject("Feedback").AddComponent<RecordingManagers.Feedback>(m => m.Journal = Journal);
        Canvas.UIFeedbackController = Feedback;
    }
}
