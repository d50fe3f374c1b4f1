using Varnhold.Level;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests.Level;

/// <summary>The shipped campaign as a whole: its chapters, and maps that never repeat.</summary>
public class CampaignTests
{
    private static readonly LevelCatalog Catalog = LevelCatalog.Load(ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder"));

    /// <summary>A map's island geometry as the eye would compare it, whatever moves or mirrors it.</summary>
    public static string Shape(IEnumerable<(float X, float Z, float Size)> islands) => LevelFootprint.Of(islands);

    [Theory]
    [InlineData("0 0 1;0 20 1;20 20 2", "5 5 1;5 25 1;25 25 2", true)]    // shifted
    [InlineData("0 0 1;0 20 1;20 20 2", "0 0 1;0 20 1;-20 20 2", true)]   // mirrored left to right
    [InlineData("0 0 1;0 20 1;20 20 2", "0 20 1;0 0 1;20 0 2", true)]     // mirrored front to back
    [InlineData("0 0 1;0 20 1;20 20 2", "0 0 1;0 20 1;20 20 1.5", false)] // one size differs
    [InlineData("0 0 1;0 20 1;20 20 2", "0 0 1;0 20 1;20 40 2", false)]   // one island elsewhere
    public void Shapes_match_when_shifted_or_mirrored_and_only_then(string a, string b, bool same)
    {
        static IEnumerable<(float, float, float)> Parse(string s) => s.Split(';').Select(p =>
        {
            float[] v = p.Split(' ').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            return (v[0], v[1], v[2]);
        });
        Assert.Equal(same, Shape(Parse(a)) == Shape(Parse(b)));
    }

    [Fact]
    public void No_two_shipped_levels_share_their_island_geometry()
    {
        var seen = new Dictionary<string, int>();
        var repeats = new List<string>();
        for (int i = 1; i <= Catalog.LevelCount; i++)
        {
            LevelDefinition level = Catalog.LoadLevel(i);
            string shape = Shape(level.Islands.Select(d => (d.X, d.Z, d.Size)));
            if (seen.TryGetValue(shape, out int first)) repeats.Add($"level {i} has the islands of level {first}");
            else seen[shape] = i;
        }
        Assert.True(repeats.Count == 0, string.Join("\n", repeats));
    }

    /// <summary>At least four chapters (runs of one look) of 10 to 15 levels, each of a look of its own, the first of each with a lesson.</summary>
    [Fact]
    public void The_campaign_runs_in_chapters_of_ten_to_fifteen_levels_each_opened_by_a_lesson()
    {
        var chapters = new List<(int First, int Count, string Theme)>();
        for (int i = 1; i <= Catalog.LevelCount; i++)
        {
            int starts = Catalog.ChapterStartingAt(i);
            string theme = Catalog.LoadLevel(i).Theme.Key;
            if (starts > 0)
            {
                Assert.Equal(chapters.Count + 1, starts);
                chapters.Add((i, 1, theme));
                Assert.NotEmpty(Catalog.LoadLevel(i).Lessons);
            }
            else chapters[^1] = chapters[^1] with { Count = chapters[^1].Count + 1 };
        }
        Assert.True(chapters.Count >= 4, chapters.Count + " chapters");
        Assert.All(chapters, c => Assert.InRange(c.Count, 10, 15));
        Assert.Equal(chapters.Count, chapters.Select(c => c.Theme).Distinct().Count());
    }
}
