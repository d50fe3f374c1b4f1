namespace Varnhold.Desktop;

/// <summary>Which theme a level plays under.</summary>
public static class LevelMusic
{
    /// <summary>Levels of the campaign that share a theme, counted from level 1.</summary>
    public const int LEVELS_A_THEME = 10;

    /// <summary>The themes in the order the campaign meets them, named as the level looks they play under (the window's player makes them).</summary>
    public static readonly IReadOnlyList<string> THEMES = new[] { "meadow", "dunes", "highlands", "frost" };

    /// <summary>
    /// The theme of a level: the one its file names, when that is a theme; otherwise by its place
    /// in the campaign, ten levels a theme and round again after the last. A level played from its
    /// own file (no place in the campaign, <paramref name="levelNumber"/> below 1) has the first.
    /// </summary>
    public static string ThemeFor(string? named, int levelNumber)
    {
        if (named is not null)
            foreach (string t in THEMES)
                if (string.Equals(t, named, StringComparison.OrdinalIgnoreCase)) return t;
        if (levelNumber < 1) return THEMES[0];
        return THEMES[(levelNumber - 1) / LEVELS_A_THEME % THEMES.Count];
    }
}
