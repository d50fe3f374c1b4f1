using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Scenes;
using Varnhold.UI;

namespace Varnhold.Desktop;

/// <summary>
/// Tells the window's music player what fits the game: the theme of the level loaded, and the
/// quieter arrangement while the tap-to-play screen, a level's end screen or the levels page
/// shows. Reads the game, never changes it, so a headless run plays the same with or without it.
/// </summary>
public sealed class MusicDirector : IDisposable
{
    private readonly Engine _engine;
    private CanvasManager? _canvas;
    private GameManager? _game;
    private LevelsPage? _levelsPage;

    public MusicDirector(Engine engine)
    {
        _engine = engine;
        _engine.Scenes.SceneLoaded += OnSceneLoaded;
        _engine.InputRead += OnInput;
        LevelsPage.Opened += OnLevelsPageOpened;
        OnSceneLoaded(_engine.Scenes.ActiveScene);
    }

    private void OnSceneLoaded(Scene scene)
    {
        // Looked up once a scene, not every frame: a search goes through every object.
        _canvas = _engine.FindObjectOfType<CanvasManager>();
        _game = _engine.FindObjectOfType<GameManager>();
        // A scene without a level (the start, an empty test scene) keeps the theme it follows.
        if (_engine.FindObjectOfType<LevelInfo>() is { } info)
            _engine.Music.Theme = LevelMusic.ThemeFor(NamedTheme(info), scene.BuildIndex);
    }

    /// <summary>The theme of the level's look (its file's <c>theme</c>, the meadow when it names none).</summary>
    private static string? NamedTheme(LevelInfo info) => info.Definition.Theme.Key;

    private void OnLevelsPageOpened(LevelsPage page)
    {
        if (page.Engine == _engine) _levelsPage = page;
    }

    private void OnInput()
    {
        bool levelsPage = _levelsPage is { IsAlive: true } p && p.GameObject.ActiveInHierarchy;
        bool playing = _game is { IsAlive: true, IsGameStarted: true } &&
                       _canvas is not { IsAlive: true, IsEndScreenEntered: true };
        _engine.Music.Quiet = levelsPage || !playing;
    }

    public void Dispose()
    {
        _engine.Scenes.SceneLoaded -= OnSceneLoaded;
        _engine.InputRead -= OnInput;
        LevelsPage.Opened -= OnLevelsPageOpened;
    }
}
