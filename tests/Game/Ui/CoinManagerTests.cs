using Varnhold.Managers;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Ui;

public class CoinManagerTests
{
    [Theory]
    [InlineData(5f, 3, false, 115f, 15f, 100f)]   // a retry takes the level's 15 back
    [InlineData(5f, 3, true, 115f, 15f, 115f)]    // a win keeps them: they were banked on arrival
    [InlineData(5f, 0, false, 100f, 0f, 100f)]    // lost before any coin arrived
    [InlineData(2.5f, 2, false, 105f, 5f, 100f)]
    public void Arrivals_bank_one_coin_value_each_and_a_lost_level_gives_them_back(
        float value, int arrivals, bool isWin, float totalAfterArrivals, float levelAmount, float totalAfterFinish)
    {
        using var engine = new Engine(new EngineOptions { DataFolder = Path.GetTempPath(), Seed = 1 });
        CoinManager coins = CoinManager.Instance;
        coins.OneCoinValue = value;
        coins.CoinAmount = 100f;
        coins.CurrentLevelCoinAmount = 40f; // left from the level before
        coins.Initialize();

        for (int i = 0; i < arrivals; i++) coins.AddCoin(1);
        Assert.Equal(totalAfterArrivals, coins.CoinAmount);
        Assert.Equal(levelAmount, coins.CurrentLevelCoinAmount);

        coins.WhenLevelFinished(isWin);
        Assert.Equal(totalAfterFinish, coins.CoinAmount);
        Assert.Equal(levelAmount, coins.CurrentLevelCoinAmount);
    }
}

/// <summary>Coins a capture earned that are still on their way to the counter.</summary>
public class FlyingCoinTests
{
    // Value 5 a coin, 100 at the level's start; a capture of 3 with one coin landed so far.
    [Theory]
    [InlineData("next", 115f, 0f)]      // going on banks the two still flying
    [InlineData("retry", 100f, 0f)]     // a retry takes back the landed coin and drops the flying ones
    [InlineData("win", 105f, 10f)]      // a win alone changes nothing: the flying ones still land
    public void Coins_in_the_air_belong_to_the_player_until_a_retry(string then, float total, float flying)
    {
        using var engine = new Engine(new EngineOptions { DataFolder = Path.GetTempPath(), Seed = 1 });
        CoinManager coins = CoinManager.Instance;
        coins.OneCoinValue = 5f;
        coins.CoinAmount = 100f;
        coins.Initialize();
        coins.AddFlyingCoins(3);
        coins.AddCoin(1);
        Assert.Equal(115f, coins.OwnedCoinAmount);
        Assert.Equal(15f, coins.EarnedLevelCoinAmount);

        if (then == "next") coins.BankFlyingCoins();
        else coins.WhenLevelFinished(then == "win");

        Assert.Equal(total, coins.CoinAmount);
        Assert.Equal(flying, coins.FlyingCoinAmount);
    }

    [Fact]
    public void A_retry_never_takes_the_total_below_what_it_was_when_the_level_started()
    {
        using var engine = new Engine(new EngineOptions { DataFolder = Path.GetTempPath(), Seed = 1 });
        CoinManager coins = CoinManager.Instance;
        coins.OneCoinValue = 5f;
        coins.CoinAmount = 100f;
        coins.Initialize();
        coins.AddCoin(2);
        coins.CurrentLevelCoinAmount = 40f; // more than the level brought

        coins.WhenLevelFinished(false);

        Assert.Equal(100f, coins.CoinAmount);
    }
}
