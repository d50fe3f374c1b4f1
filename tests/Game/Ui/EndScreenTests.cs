/*
 * Switches a canvas between the HUD and its end screens and checks the texts and the fade.
 * ChangeScreen takes the screen type as the first element of an object array; the tests then read
 * labels by name, or run engine time and read the screen's CanvasGroup alpha.
 */
using Framework.Enums;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Ui;

/// <summary>The win and lose screens: what they say, how they fade in, and what their buttons do.</summary>
public class EndScreenTests
{
    [Theory]
    [InlineData(4, 35f, "Level: 4", "Level: 5", "+35")]
    [InlineData(1, 12.5f, "Level: 1", "Level: 2", "+12.5")]
    [InlineData(9, 0f, "Level: 9", "Level: 10", "+0")]
    public void The_level_screens_show_this_level_and_the_next_and_the_coins_won(int levelText, float won, string tapToPlay, string next, string money)
    {
        using var f = new CanvasFixture(levelText: levelText);
        f.Coins.CurrentLevelCoinAmount = won;

        f.Canvas.ChangeScreen(new object[] { ScreenType.Hud });
        f.Canvas.ChangeScreen(new object[] { ScreenType.Win });
        // Raising the amount after the win screen is up shows that its text was fixed on opening:
        // with 35 won it stays "+35", not "+40".
        f.Coins.CurrentLevelCoinAmount = won + 5f; // a coin still landing behind the screen

        Assert.Equal(tapToPlay, f.Text("LevelLabel"));
        Assert.Equal(next, f.Text("NextLevelText"));
        Assert.Equal(money, f.Text("MoneyText"));
        Assert.Equal(levelText.ToString(), f.Text("LevelText"));
    }

    [Fact]
    public void Without_a_level_manager_the_scene_texts_stay_and_the_win_screen_still_shows_and_fades_in()
    {
        using var f = new CanvasFixture(withLevelManager: false);
        string tapToPlay = f.Text("LevelLabel");
        string next = f.Text("NextLevelText");

        f.Canvas.ChangeScreen(new object[] { ScreenType.Win });
        f.Canvas.ChangeScreen(new object[] { ScreenType.Hud });
        f.Canvas.ChangeScreen(new object[] { ScreenType.Win });
        // At twice the frame time a fade from 0 needs 0.5 seconds, so 0.6 is enough to finish it.
        f.Engine.RunSeconds(0.6f);

        Assert.Equal(tapToPlay, f.Text("LevelLabel"));
        Assert.Equal(next, f.Text("NextLevelText"));
        // The missing manager is logged once, although the screen changes three times.
        Assert.Equal(1, f.Engine.Log.Memory.Count("Level manager does not exist. UI might be seen wrong a bit."));
        Assert.True(f.Find("WinScreen").ActiveSelf);
        Assert.Equal(1f, f.Find("WinScreen").GetComponent<CanvasGroup>()!.Alpha);
    }

    /// <summary>
    /// The expected alpha is the start plus twice the seconds, capped at 1: 0.7 + 2 × 0.1 = 0.9,
    /// still fading.
    /// </summary>
    [Theory]
    [InlineData(ScreenType.Win, 0f, 0.25f, 0.5f, true)]
    [InlineData(ScreenType.Win, 0f, 0.5f, 1f, false)]     // half a second from clear, landing exactly on 1
    [InlineData(ScreenType.Win, 0.7f, 0.1f, 0.9f, true)]
    [InlineData(ScreenType.Win, 1f, 1f / 60f, 1f, false)] // already opaque: done in its first frame
    [InlineData(ScreenType.Lose, 0f, 0.25f, 0.5f, true)]
    [InlineData(ScreenType.Lose, 0f, 0.5f, 1f, false)]
    [InlineData(ScreenType.Lose, 1f, 1f / 60f, 1f, false)]
    public void An_end_screen_fades_in_at_twice_the_frame_time_and_stops_on_exactly_one(
        ScreenType screen, float startAlpha, float seconds, float alpha, bool stillFading)
    {
        using var f = new CanvasFixture();
        string name = screen == ScreenType.Win ? "WinScreen" : "LoseScreen";
        CanvasGroup group = f.Find(name).GetComponent<CanvasGroup>()!;
        // Set before the screen opens, because the fade carries on from the present alpha instead
        // of resetting it to 0.
        group.Alpha = startAlpha;
        f.Canvas.ChangeScreen(new object[] { ScreenType.Hud });

        f.Canvas.ChangeScreen(new object[] { screen });
        f.Engine.RunSeconds(seconds);

        Assert.Equal(alpha, group.Alpha, 4);
        // A finished fade must be exactly 1, which the four-decimal comparison above would not
        // prove.
        if (!stillFading) Assert.Equal(1f, group.Alpha);
        // IsScreenActivated is true only while the fade runs; it turns false once the alpha
        // reaches 1, though the screen stays up.
        bool fading = screen == ScreenType.Win ? f.Canvas.UIWinController!.IsScreenActivated : f.Canvas.UILoseController!.IsScreenActivated;
        Assert.Equal(stillFading, fading);
    }
}
