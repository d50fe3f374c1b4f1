using Varnhold.Managers;
using Varnhold.Platform.Ui;
using Varnhold.Soldier;

namespace Varnhold.Tests.Ui;

/// <summary>The balance bar and the coin counter of the HUD.</summary>
public class HudTests
{
    private static void Armies(int allies, int enemies)
    {
        ArmyManager.Instance.AllyControlList.Clear();
        AIManager.Instance.EnemyControlList.Clear();
        for (int i = 0; i < allies; i++) ArmyManager.Instance.AllyControlList.Add(new AllyControl());
        for (int i = 0; i < enemies; i++) AIManager.Instance.EnemyControlList.Add(new EnemyControl());
    }

    [Theory]
    [InlineData(0, 3, 0.3f, 1f, 1f)]        // no allies left: the bar is all enemy
    [InlineData(3, 0, 0.3f, 0f, 0f)]        // no enemies left: none of it
    [InlineData(1, 3, 0.75f, 0.75f, 0.75f)]
    [InlineData(0, 0, 0.3f, 0f, 0.3f)]      // nobody on the map: the share means nothing, the bar stays
    public void While_playing_the_bar_heads_for_the_enemys_share_of_all_soldiers(int allies, int enemies, float fill, float target, float after)
    {
        using var f = new CanvasFixture();
        Image bar = f.Canvas.UIHudController!.FillImage!;
        bar.FillAmount = fill;
        Armies(allies, enemies);
        f.Game.IsGameStarted = true;

        f.Engine.RunSeconds(3f);

        Assert.Equal(target, f.Canvas.UIHudController.FillTarget);
        Assert.Equal(after, bar.FillAmount);
    }

    [Fact]
    public void Before_play_and_after_it_the_bar_keeps_its_fill()
    {
        using var f = new CanvasFixture();
        Image bar = f.Canvas.UIHudController!.FillImage!;
        Armies(1, 9);

        f.Engine.RunSeconds(1f);
        Assert.Equal(0.5f, bar.FillAmount); // what the level gave it

        f.Game.IsGameStarted = true;
        f.Engine.RunSeconds(0.2f);
        f.Game.IsGameStarted = false;
        float stopped = bar.FillAmount;
        f.Engine.RunSeconds(1f);

        Assert.InRange(stopped, 0.59f, 0.61f);
        Assert.Equal(stopped, bar.FillAmount);
    }

    [Fact]
    public void A_fill_of_two_tenths_reaches_nine_tenths_after_one_point_four_seconds()
    {
        using var f = new CanvasFixture();
        Image bar = f.Canvas.UIHudController!.FillImage!;
        bar.FillAmount = 0.2f;
        Armies(1, 9);
        f.Game.IsGameStarted = true;

        f.Engine.RunSeconds(1.38f);
        Assert.InRange(bar.FillAmount, 0.885f, 0.895f);
        // 1.4 s of 1/60-second frames add up to a hair under 0.7 in floats, so the landing may take one frame more.
        f.Engine.RunFrames(2);
        Assert.Equal(0.9f, bar.FillAmount);
    }

    [Theory]
    [InlineData(120f, "120")]
    [InlineData(12.5f, "12.5")]
    [InlineData(1234567f, "1234567")]
    public void The_coin_counter_shows_the_total_in_the_general_format(float total, string shown)
    {
        using var f = new CanvasFixture();
        f.Coins.CoinAmount = total;

        f.Canvas.UpdateCoinText!.Invoke();

        Assert.Equal(shown, f.Text("CoinText"));
    }

    [Fact]
    public void A_fallen_base_fades_the_HUD_out_over_half_a_second()
    {
        using var f = new CanvasFixture();
        var group = f.Canvas.UIHudController!.CanvasGroup!;

        f.Canvas.DeactivateHudScreen();
        f.Engine.RunSeconds(0.25f);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        f.Engine.RunSeconds(0.3f);

        Assert.Equal(0f, group.Alpha);
        Assert.True(f.Find("Hud").ActiveSelf); // faded, not hidden: the screen switch hides it
    }
}
