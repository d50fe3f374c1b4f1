using Varnhold.Platform.Core;

namespace Varnhold.Level;

/// <summary>What a built level scene came from: its definition, and the island object of each island id.</summary>
public sealed class LevelInfo : Behaviour
{
    private readonly Dictionary<string, GameObject> _islands = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, string> _ids = new();

    /// <summary>The level file as read.</summary>
    public LevelDefinition Definition { get; internal set; } = new();

    /// <summary>The level is played against the relaxed opponent: the player's setting, or chosen for this level after losing it.</summary>
    public bool Relaxed { get; internal set; }

    /// <summary>The island object (the floor) of the island with this id, or null.</summary>
    public GameObject? IslandObject(string id) => _islands.TryGetValue(id, out GameObject? g) ? g : null;

    /// <summary>The id of the island an island object belongs to, or null.</summary>
    public string? IdOf(GameObject? islandObject) =>
        islandObject is not null && _ids.TryGetValue(islandObject, out string? id) ? id : null;

    internal void Add(string id, GameObject islandObject)
    {
        _islands[id] = islandObject;
        _ids[islandObject] = id;
    }

    /// <summary>The level info of the active scene, or null when the scene was not built from a level file.</summary>
    public static LevelInfo? Current => Engine.Current.FindObjectOfType<LevelInfo>();
}
