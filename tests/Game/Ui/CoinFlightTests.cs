/*
 * Follows captured coins from CoinHasBeenCollected through their flight to the counter, checking
 * both the canvas's outstanding count and the coin manager's totals. Each test builds a
 * CanvasFixture, sets the starting amount, triggers a capture and advances engine time. Fly
 * advances frame by frame and reports what the HUD showed, while tests that need coins still in
 * the air run only a tenth of a second. The later tests check that saving, winning or moving on
 * counts coins that have not landed.
 */
using System.Numerics;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Ui;

/// <summary>Coins flying from the army's island to the HUD's counter, and what each arrival does.</summary>
public class CoinFlightTests
{
    private static Vector2 ScreenOf(GameObject element) => element.GetComponent<UiRect>()!.ScreenPosition;

    /// <summary>Runs frames and counts the arrivals as the HUD sees them: counter rewrites and squeezes of its coin.</summary>
    private static (int rewrites, int squeezes) Fly(CanvasFixture f, float seconds)
    {
        int rewrites = 0, squeezes = 0;
        // The handler stays subscribed after Fly returns, but it raises only this call's own
        // counter, so a second Fly on the same fixture starts from zero.
        f.Canvas.UpdateCoinText += () => rewrites++;
        Animator coin = f.Find("CoinIcon").GetComponent<Animator>()!;
        bool wasSqueezing = false;
        float lastTime = 0f;
        double end = f.Engine.Time.TimeAsDouble + seconds;
        while (f.Engine.Time.TimeAsDouble < end)
        {
            f.Engine.RunFrames(1);
            bool squeezing = coin.IsInState("Squeeze");
            // A squeeze counts when the state is entered, or when its time runs backwards, which
            // means it restarted before ending. Times of 0.1, 0.2, 0.0 within the state are
            // therefore two squeezes.
            if (squeezing && (!wasSqueezing || coin.StateTime < lastTime)) squeezes++;
            wasSqueezing = squeezing;
            lastTime = coin.StateTime;
        }
        return (rewrites, squeezes);
    }

    [Theory]
    [InlineData(10f, false)]
    [InlineData(9.99f, true)]
    [InlineData(0f, true)]
    public void A_coin_has_arrived_only_when_closer_than_ten_pixels(float distance, bool arrived)
    {
        using var f = new CanvasFixture(coinValue: 5f);
        f.Coins.CoinAmount = 100f;
        f.Canvas.CoinHasBeenCollected(1);
        Vector2 target = ScreenOf(f.Canvas.CoinMovePosition!);
        // Offsetting along X alone makes the distance exact: at 10 the coin stays outstanding and
        // the total 100, at 9.99 it is banked and the total becomes 105.
        f.Canvas.CoinToMove!.GetComponent<UiRect>()!.ScreenPosition = target + new Vector2(distance, 0f);

        f.Engine.Frame(0f); // a frame without time: the coin does not move, only the arrival test runs

        Assert.Equal(arrived ? 0 : 1, f.Canvas.CollectedCoinAmount);
        Assert.Equal(arrived ? 105f : 100f, f.Coins.CoinAmount);
    }

    [Fact]
    public void A_capture_flies_as_many_coins_as_it_brought_each_banked_rewritten_and_squeezed_once()
    {
        using var f = new CanvasFixture(coinValue: 5f);
        f.Coins.CoinAmount = 100f;

        f.Canvas.CoinHasBeenCollected(3);
        Assert.True(f.Canvas.CoinToMove!.ActiveSelf);
        var (rewrites, squeezes) = Fly(f, 8f);

        Assert.Equal(3, rewrites);
        Assert.Equal(3, squeezes);
        Assert.Equal(115f, f.Coins.CoinAmount);
        Assert.Equal(15f, f.Coins.CurrentLevelCoinAmount);
        Assert.Equal("115", f.Text("CoinText"));
        Assert.Equal(0, f.Canvas.CollectedCoinAmount);
        Assert.False(f.Canvas.CoinToMove.ActiveSelf);

        // More time after the last arrival shows that nothing is banked twice.
        Fly(f, 5f);
        Assert.Equal(115f, f.Coins.CoinAmount);
    }

    [Fact]
    public void A_capture_while_coins_fly_adds_its_coins_and_starts_the_flight_over_from_the_new_island()
    {
        using var f = new CanvasFixture(coinValue: 2f);
        f.Canvas.CoinHasBeenCollected(3);
        Vector2 firstStart = ScreenOf(f.Canvas.CoinToMove!);
        // A tenth of a second is shorter than the fixture's default flight time of 0.3, so the
        // coin has moved but all three are still outstanding.
        f.Engine.RunSeconds(0.1f);
        Assert.NotEqual(firstStart, ScreenOf(f.Canvas.CoinToMove!));
        Assert.Equal(3, f.Canvas.CollectedCoinAmount);

        var next = new GameObject(f.Engine, "Meadow");
        next.Transform.Position = new Vector3(20f, 0f, 30f);
        // The current island must change before the next capture, because the flight's start is
        // projected from it.
        ArmyManager.Instance.CurrentIsland = next;
        f.Canvas.CoinHasBeenCollected(2);

        Vector3 projected = CameraManager.Instance.MainCamera!.WorldToScreenPoint(next.Transform.Position);
        Vector2 restart = ScreenOf(f.Canvas.CoinToMove!);
        Assert.Equal(projected.X, restart.X, 3);
        Assert.Equal(projected.Y, restart.Y, 3);
        // The three coins still flying are kept and two are added; at a value of 2 each, the five
        // bring 10 in the end.
        Assert.Equal(5, f.Canvas.CollectedCoinAmount);

        var (rewrites, squeezes) = Fly(f, 12f);
        Assert.Equal(5, rewrites);
        Assert.Equal(5, squeezes);
        Assert.Equal(10f, f.Coins.CoinAmount);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(20)]
    public void The_coins_of_one_capture_land_together_within_a_flight_time_and_a_half(int captured)
    {
        // A flight time of 1 makes the 1.5 seconds below one and a half flights, whatever the
        // number of coins.
        using var f = new CanvasFixture(coinValue: 5f, coinSpeed: 1f);
        f.Coins.CoinAmount = 100f;
        // Initialize comes after the amount is set, so the level's earnings are counted from 100.
        f.Coins.Initialize();
        f.Canvas.CoinHasBeenCollected(captured);

        Fly(f, 1.5f);

        Assert.Equal(0, f.Canvas.CollectedCoinAmount);
        Assert.Equal(100f + 5f * captured, f.Coins.CoinAmount);
        Assert.Equal(0f, f.Coins.FlyingCoinAmount);
    }

    [Fact]
    public void A_win_while_coins_fly_saves_and_shows_them_all()
    {
        using var f = new CanvasFixture(coinValue: 5f, coinSpeed: 1f);
        f.Coins.CoinAmount = 100f;
        f.Coins.Initialize();
        f.Canvas.ChangeScreen(new object[] { Framework.Enums.ScreenType.Hud });
        f.Canvas.CoinHasBeenCollected(3);
        f.Engine.RunSeconds(0.1f);
        Assert.Equal(100f, f.Coins.CoinAmount); // none has landed yet

        // The save must include coins in the air: CoinAmount is still 100, yet the file gets 100 +
        // 3 × 5 = 115.
        f.Levels!.SaveGame();
        f.Canvas.ChangeScreen(new object[] { Framework.Enums.ScreenType.Win });

        // The comma in the expected prefix ends the number, so a value such as 1150 would not
        // match.
        Assert.StartsWith("""{"coin":115,""", File.ReadAllText(Path.Combine(f.DataDir, "GameData.json")));
        Assert.Equal("+15", f.Text("MoneyText"));
        // Behind the card the coins finish their flight hidden, and still bank.
        Fly(f, 1.5f);
        Assert.False(f.Canvas.CoinToMove!.ActiveSelf);
        Assert.Equal(115f, f.Coins.CoinAmount);
    }

    [Fact]
    public void Going_on_before_the_coins_land_banks_them()
    {
        using var f = new CanvasFixture(coinValue: 5f, coinSpeed: 1f);
        f.Coins.CoinAmount = 100f;
        f.Coins.Initialize();
        f.Canvas.CoinHasBeenCollected(3);
        f.Engine.RunSeconds(0.1f);

        // Called a tenth of a second into the flight, this must move the three flying coins into
        // the total and leave none in the air.
        f.Levels!.LoadNextScene();

        Assert.Equal(115f, f.Coins.CoinAmount);
        Assert.Equal(0f, f.Coins.FlyingCoinAmount);
    }
}
