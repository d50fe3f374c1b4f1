using Varnhold.Desktop;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Desktop;

public class MusicDirectorTests
{
    // What the level file names, its place in the campaign, the theme it plays under.
    [Theory]
    [InlineData(null, 1, "meadow")]
    [InlineData(null, 10, "meadow")]
    [InlineData(null, 11, "dunes")]
    [InlineData(null, 25, "highlands")]
    [InlineData(null, 40, "frost")]
    [InlineData(null, 41, "meadow")]   // past the last theme, round again
    [InlineData(null, -1, "meadow")]   // a level played from its own file
    [InlineData("Highlands", 3, "highlands")]
    [InlineData("volcano", 12, "dunes")] // a look without a theme of its own keeps the campaign's
    public void A_level_plays_the_theme_its_file_names_or_that_of_its_place_in_the_campaign(string? named, int level, string theme) =>
        Assert.Equal(theme, LevelMusic.ThemeFor(named, level));

    [Fact]
    public void The_music_is_quieter_on_the_tap_to_play_screen_and_at_the_end_full_in_play()
    {
        using var level = new BuiltLevel(BuiltLevel.Json(new[] { "c 0 0 Ally", "k 0 -30 Enemy" }), started: false);
        Engine engine = level.Engine;
        using var director = new MusicDirector(engine);
        level.Frames(2);
        Assert.Equal("meadow", engine.Music.Theme);
        Assert.True(engine.Music.Quiet);

        Varnhold.Managers.CanvasManager.Instance.UITTPController!.OnTTPButtonClick();
        level.Frames(2);
        Assert.True(level.Game.IsGameStarted);
        Assert.False(engine.Music.Quiet);

        level.Game.Win();
        level.Seconds(3f);
        Assert.True(engine.Music.Quiet);
    }
}
