using Varnhold.Platform.Core;
using Varnhold.Tools;

namespace Varnhold.App;

/// <summary>Scenes the window can open instead of the game with <c>--scene NAME</c>, for trying out one piece on its own.</summary>
public static class SideScenes
{
    private static readonly Dictionary<string, Action<Engine>> Scenes = new()
    {
        [TestWalkerScene.NAME] = TestWalkerScene.Load,
    };

    /// <summary>The scene names, sorted.</summary>
    public static IEnumerable<string> Names => Scenes.Keys.Order(StringComparer.Ordinal);

    /// <summary>True when a side scene has this name.</summary>
    public static bool Exists(string name) => Scenes.ContainsKey(name);

    /// <summary>Loads the named side scene now.</summary>
    public static void Load(Engine engine, string name) => Scenes[name](engine);
}
