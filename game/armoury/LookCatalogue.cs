using Varnhold.Level;

namespace Varnhold.Looks;

/// <summary>
/// Everything the armoury sells and what it costs. The plain bot wins the whole campaign once
/// with 1,000 coins (docs/armoury.md): the prices add up to about twice that, so one campaign
/// buys about half of the looks, the cheap emblems first or the dear colours.
/// </summary>
public static class LookCatalogue
{
    public const int EMBLEM_PRICE = 120;
    public const int COLOUR_PRICE = 250;
    public const int THEME_PRICE = 180;

    /// <summary>The themes a player's own level may be drawn in: the meadow is every player's; the others are sold.</summary>
    public static readonly IReadOnlyList<LevelTheme> SoldThemes = new[] { LevelTheme.Dunes, LevelTheme.Highlands, LevelTheme.Frost };

    /// <summary>The looks in the order the page lists them (after the themes they are made from).</summary>
    public static readonly IReadOnlyList<Look> All = Build();

    /// <summary>The look of that id, or null.</summary>
    public static Look? Find(string? id) => All.FirstOrDefault(l => l.Id == id);

    /// <summary>The looks of one kind, in order.</summary>
    public static IEnumerable<Look> OfKind(LookKind kind) => All.Where(l => l.Kind == kind);

    private static List<Look> Build()
    {
        var all = new List<Look>();
        foreach (BannerEmblem e in BannerEmblem.All) all.Add(new Look("emblem." + e.Key, LookKind.Emblem, e.Key, e.Name, EMBLEM_PRICE));
        foreach (ArmyColour c in ArmyColour.ForSale) all.Add(new Look("colour." + c.Key, LookKind.Colour, c.Key, c.Name, COLOUR_PRICE));
        foreach (LevelTheme t in SoldThemes) all.Add(new Look("theme." + t.Key, LookKind.Theme, t.Key, t.ChapterTitle, THEME_PRICE));
        return all;
    }
}
