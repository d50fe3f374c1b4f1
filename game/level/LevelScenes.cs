using Varnhold.Managers;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Scenes;

namespace Varnhold.Level;

/// <summary>
/// Connects the build list to the engine: loading build index 0 makes the start scene (the level
/// manager, which carries on to the saved level), and loading 1..N builds that level's file.
/// </summary>
public static class LevelScenes
{
    /// <summary>Gives the engine the build list and the builder of its scenes.</summary>
    public static void Install(Engine engine, LevelCatalog catalog)
    {
        Catalogs.AddOrUpdate(engine, catalog);
        engine.Scenes.BuildList = catalog.BuildList;
        engine.Scenes.SceneBuilder = (scene, index) => Build(engine, catalog, scene, index);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, LevelCatalog> Catalogs = new();

    /// <summary>The build list an engine plays, or null for one without (a test scene).</summary>
    public static LevelCatalog? CatalogOf(Engine engine) => Catalogs.TryGetValue(engine, out LevelCatalog? c) ? c : null;

    private static void Build(Engine engine, LevelCatalog catalog, Scene scene, int index)
    {
        if (index == 0)
        {
            BuildStartScene(scene);
            return;
        }
        LevelDefinition level;
        try
        {
            level = catalog.LoadLevel(index);
        }
        catch (LevelFileException e)
        {
            // The shipped levels are checked before release; a file broken since then leaves an empty scene, not a crash.
            engine.Log.Error("Level " + index + " cannot be played: " + e.Message);
            return;
        }
        LevelBuilder.Build(scene, level);
    }

    /// <summary>The start scene: the level manager, which lives on across loads, and a camera for the moment it shows.</summary>
    public static void BuildStartScene(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        new GameObject("LevelManager").AddComponent<LevelManager>();
    }

    /// <summary>Builds one level file outside the build list (build index -1).</summary>
    public static void LoadLevelFile(Engine engine, LevelDefinition level) =>
        engine.Scenes.LoadSceneNow(level.Name.Length > 0 ? level.Name : Path.GetFileNameWithoutExtension(level.File),
            scene => LevelBuilder.Build(scene, level));
}
