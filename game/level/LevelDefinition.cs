namespace Varnhold.Level;

/// <summary>One level as its file describes it: the islands, the two armies and the tuning values.</summary>
public sealed record LevelDefinition
{
    /// <summary>Path of the file it was read from, for messages.</summary>
    public string File { get; init; } = "";

    /// <summary>The level's title as the designer wrote it.</summary>
    public string Name { get; init; } = "";

    /// <summary>The level's look: sea, shores, grass, sky, light and shore props. It changes nothing that is played.</summary>
    public LevelTheme Theme { get => _theme; init => _theme = value; }

    private LevelTheme _theme = LevelTheme.Meadow;

    /// <summary>The same level drawn in another look: everything that is played is shared with this one.</summary>
    public LevelDefinition WithTheme(LevelTheme theme)
    {
        var copy = (LevelDefinition)MemberwiseClone();
        copy._theme = theme;
        return copy;
    }

    /// <summary>The islands in file order; the scene keeps this order, and so do the registry and the searches.</summary>
    public IReadOnlyList<IslandDefinition> Islands { get; init; } = Array.Empty<IslandDefinition>();

    /// <summary>Soldiers in the player's army at the start, the main character included.</summary>
    public int AllyArmy { get; init; }

    /// <summary>Soldiers in the opponent's army at the start, the main enemy included.</summary>
    public int EnemyArmy { get; init; }

    /// <summary>The values the level sets on the managers.</summary>
    public LevelTuning Tuning { get; init; } = new();

    /// <summary>Where the main camera looks from.</summary>
    public LevelCamera Camera { get; init; } = new();

    /// <summary>The rules the level teaches, in the order they show.</summary>
    public IReadOnlyList<LevelLesson> Lessons { get; init; } = Array.Empty<LevelLesson>();

    /// <summary>The island with this id, or null.</summary>
    public IslandDefinition? FindIsland(string id)
    {
        foreach (IslandDefinition i in Islands)
            if (i.Id == id) return i;
        return null;
    }
}
