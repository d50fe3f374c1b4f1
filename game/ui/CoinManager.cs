using Zorvane.Core.Patterns.Creational;

namespace Varnhold.Managers;

/// <summary>
/// The player's coins: the total across all levels, the amount banked in the level being played
/// and the amount still flying to the counter. A coin is banked as it arrives at the HUD, but it
/// belongs to the player from the moment the capture earned it: the save written at a win and
/// the win screen count the coins still in the air, and going on to the next level banks them.
/// A lost level that is retried gives back everything it brought. It survives scene loads, so
/// the amounts live from level to level.
/// </summary>
public class CoinManager : Singleton<CoinManager>
{
    private double _coinAmount;
    private double _currentLevelCoinAmount;
    private float _oneCoinValue;
    private double _flyingCoinAmount;
    private double _levelStartCoinAmount;

    /// <summary>The coin total banked so far; loaded from the save at launch.</summary>
    public double CoinAmount { get => _coinAmount; set => _coinAmount = value; }

    /// <summary>Coins banked in the level being played.</summary>
    public double CurrentLevelCoinAmount { get => _currentLevelCoinAmount; set => _currentLevelCoinAmount = value; }

    /// <summary>The value of coins earned in this level that are still on their way to the counter.</summary>
    public double FlyingCoinAmount => _flyingCoinAmount;

    /// <summary>Everything the level has earned: banked and still flying.</summary>
    public double EarnedLevelCoinAmount => _currentLevelCoinAmount + _flyingCoinAmount;

    /// <summary>The total the player owns: banked and still flying. This is what a save keeps.</summary>
    public double OwnedCoinAmount => _coinAmount + _flyingCoinAmount;

    /// <summary>What one arriving coin is worth; the level sets it.</summary>
    internal float OneCoinValue { get => _oneCoinValue; set => _oneCoinValue = value; }

    public virtual void RegisterEvents() { }

    /// <summary>A new level starts with no coins earned in it; the total stays, and a retry never takes it below this.</summary>
    public virtual void Initialize()
    {
        _currentLevelCoinAmount = 0;
        _flyingCoinAmount = 0;
        _levelStartCoinAmount = _coinAmount;
    }

    /// <summary>A capture earned <paramref name="coinCount"/> coins that set off for the counter; they are banked as they land.</summary>
    public void AddFlyingCoins(int coinCount)
    {
        if (coinCount > 0) _flyingCoinAmount += _oneCoinValue * (double)coinCount;
    }

    /// <summary>
    /// Banks <paramref name="coinCount"/> coins of the level's value in the total and in the
    /// level's amount; coins that were flying are no longer counted as in the air.
    /// </summary>
    public void AddCoin(int coinCount)
    {
        double value = _oneCoinValue * (double)coinCount;
        _coinAmount += value;
        _currentLevelCoinAmount += value;
        _flyingCoinAmount = Math.Max(0, _flyingCoinAmount - value);
    }

    /// <summary>Banks every coin still in the air at once: the player goes on before they have landed.</summary>
    public void BankFlyingCoins()
    {
        _coinAmount += _flyingCoinAmount;
        _currentLevelCoinAmount += _flyingCoinAmount;
        _flyingCoinAmount = 0;
    }

    /// <summary>
    /// Coins of the saved total were spent in the armoury: they leave the total, and the floor a
    /// retry keeps to drops with them, so a lost level never gives them back.
    /// </summary>
    public void Spend(double amount)
    {
        _coinAmount = Math.Max(0, _coinAmount - amount);
        _levelStartCoinAmount = Math.Max(0, _levelStartCoinAmount - amount);
    }

    /// <summary>
    /// A lost level gives back what it brought, landed or still flying, and never takes the total
    /// below what it was when the level started; a won one keeps it (the coins were banked as they
    /// arrived). The level's amount is left as it is: the next level start clears it.
    /// </summary>
    public void WhenLevelFinished(bool isWin)
    {
        if (isWin) return;
        _coinAmount = Math.Max(_coinAmount - _currentLevelCoinAmount, Math.Min(_levelStartCoinAmount, _coinAmount));
        _flyingCoinAmount = 0;
    }
}
