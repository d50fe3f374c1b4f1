using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.UI;

namespace Varnhold.Tests.Flow;

/// <summary>Three losses in a row on a level offer the relaxed opponent for it; a win so earns one star and ends it.</summary>
public class RelaxedOfferTests
{
    private static void LoseAndRetry(LaunchFixture f, int times)
    {
        for (int i = 0; i < times; i++)
        {
            f.Levels.NoteLoss();
            if (i < times - 1) Retry(f);
        }
    }

    // Retry as the lose card's button does it, so that a retry past an offer counts as passing it over.
    private static void Retry(LaunchFixture f)
    {
        f.Levels.DeclineRelaxed();
        f.Levels.LoadCurrentScene();
        f.Step();
    }

    [Fact]
    public void The_offer_comes_after_exactly_three_losses_and_a_relaxed_win_earns_one_star_and_ends_it()
    {
        using var f = new LaunchFixture(levels: 5);
        f.Launch();
        int level = f.ActiveIndex;
        LoseAndRetry(f, 2);
        Assert.False(f.Levels.OffersRelaxed);
        Retry(f);
        f.Levels.NoteLoss();
        Assert.True(f.Levels.OffersRelaxed);
        Assert.False(f.Levels.PlaysRelaxed(level));

        f.Levels.RetryRelaxed();
        f.Step();
        Assert.Equal(level, f.ActiveIndex);
        Assert.True(f.Levels.PlaysRelaxed(level));
        Assert.False(f.Levels.PlaysRelaxed(level + 1)); // that level only
        Assert.False(f.Levels.OffersRelaxed);

        // A relaxed win: one star at most, marked, and the streak is over.
        f.Levels.Records.Record(level, 5f, 1, Engine.Current.Log, stars: 3, relaxed: true);
        f.Levels.Streaks.Won(level, Engine.Current.Log);
        Assert.Equal(new LevelRecord(5f, 1, 1, true), f.Levels.Records.Get(level));
        Assert.Equal(1, LevelsPage.Stars(f.Levels.Records.Get(level), 20f, 4));
        Assert.False(f.Levels.PlaysRelaxed(level));

        // Read back after a restart, as the page shows it.
        f.Restart();
        f.Launch();
        Assert.Equal(new LevelRecord(5f, 1, 1, true), f.Levels.Records.Get(level));
        Assert.Equal(default, f.Levels.Streaks.Get(level));
    }

    [Fact]
    public void A_relaxed_win_never_betters_a_real_one_and_a_real_win_replaces_a_relaxed_record()
    {
        using var f = new LaunchFixture(levels: 5);
        f.Launch();
        LevelRecords r = f.Levels.Records;
        EngineLog log = Engine.Current.Log;
        Assert.True(r.Record(3, 30f, 5, log, stars: 3, relaxed: true));
        Assert.True(r.Record(3, 40f, 6, log, stars: 2));     // slower, but against the level as designed
        Assert.Equal(new LevelRecord(40f, 6, 2), r.Get(3));
        Assert.False(r.Record(3, 10f, 1, log, stars: 3, relaxed: true));
        Assert.Equal(new LevelRecord(40f, 6, 2), r.Get(3));
    }

    [Fact]
    public void A_player_who_passes_the_offer_over_twice_is_not_asked_again_and_the_setting_turns_it_off()
    {
        using var f = new LaunchFixture(levels: 5);
        f.Launch();
        LoseAndRetry(f, 3);
        Assert.True(f.Levels.OffersRelaxed);
        f.Engine.Settings.OfferRelaxed = false;
        Assert.False(f.Levels.OffersRelaxed);
        f.Engine.Settings.OfferRelaxed = true;

        Retry(f);           // passed over once: three more losses bring it back
        LoseAndRetry(f, 2);
        Assert.False(f.Levels.OffersRelaxed);
        Retry(f);
        f.Levels.NoteLoss();
        Assert.True(f.Levels.OffersRelaxed);

        Retry(f);           // passed over twice: never again on this level
        LoseAndRetry(f, 6);
        Assert.False(f.Levels.OffersRelaxed);
        f.Restart();
        f.Launch();
        f.Levels.NoteLoss();
        Assert.False(f.Levels.OffersRelaxed);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"levels\":{\"2\":{\"losses\":-1,\"declined\":0,\"relaxed\":false}}}")]
    [InlineData("{\"levels\":{\"2\":{\"losses\":3,\"declined\":0}}}")]
    public void An_unreadable_streaks_file_is_set_aside_and_counting_starts_afresh(string text)
    {
        using var f = new LaunchFixture(levels: 5);
        string path = Path.Combine(f.DataDir, LevelStreaks.FILE_NAME);
        File.WriteAllText(path, text);
        f.Launch();

        Assert.Equal(text, File.ReadAllText(path + ".unreadable"));
        LoseAndRetry(f, 3);
        Assert.True(f.Levels.OffersRelaxed);
        Assert.Equal(text, File.ReadAllText(path + ".unreadable"));
        Assert.Contains("\"losses\":3", File.ReadAllText(path));
    }
}
