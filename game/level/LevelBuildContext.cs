using Varnhold.Island;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Scenes;

namespace Varnhold.Level;

/// <summary>What the level builder has made so far, for the parts that add to it.</summary>
public sealed class LevelBuildContext
{
    internal LevelBuildContext(Scene scene, LevelDefinition level, LevelPalette palette)
    {
        Scene = scene;
        Level = level;
        Palette = palette;
    }

    public Scene Scene { get; }
    public LevelDefinition Level { get; }
    public LevelPalette Palette { get; }
    public LevelInfo? Info { get; internal set; }
    public GameObject? MainCamera { get; internal set; }
    public GameObject? Ground { get; internal set; }
    public RoadManager? Roads { get; internal set; }

    /// <summary>Each island's behaviour by id.</summary>
    public Dictionary<string, IslandControl> Islands { get; } = new(StringComparer.Ordinal);
}
