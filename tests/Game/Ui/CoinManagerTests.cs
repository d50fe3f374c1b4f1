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
