using Zorvane.Core.Patterns.Creational;

namespace Varnhold.Managers;

/// <summary>
/// The player's coins: the total across all levels and the amount earned in the level being
/// played. Coins are banked one at a time as they arrive at the HUD; a lost level that is retried
/// gives its coins back. It survives scene loads, so both amounts live from level to level.
/// </summary>
public class CoinManager : Singleton<CoinManager>
{
    private float _coinAmount;
    private float _currentLevelCoinAmount;
    private float _oneCoinValue;

    /// <summary>The coin total; loaded from the save at launch.</summary>
    public float CoinAmount { get => _coinAmount; set => _coinAmount = value; }

    /// <summary>Coins earned in the level being played.</summary>
    public float CurrentLevelCoinAmount { get => _currentLevelCoinAmount; set => _currentLevelCoinAmount = value; }

    /// <summary>What one arriving coin is worth; the level sets it.</summary>
    internal float OneCoinValue { get => _oneCoinValue; set => _oneCoinValue = value; }

    /// <summary>Nothing to join.</summary>
    public virtual void RegisterEvents() { }

    /// <summary>A new level starts with no coins earned in it; the total stays.</summary>
    public virtual void Initialize()
    {
        _currentLevelCoinAmount = 0f;
    }

    /// <summary>Banks <paramref name="coinCount"/> coins of the level's value in the total and in the level's amount.</summary>
    public void AddCoin(int coinCount)
    {
        float value = _oneCoinValue * (float)coinCount;
        _coinAmount += value;
        _currentLevelCoinAmount += value;
    }

    /// <summary>
    /// A lost level gives back what it brought; a won one keeps it (the coins were banked as they
    /// arrived). The level's amount is left as it is: the next level start clears it.
    /// </summary>
    public void WhenLevelFinished(bool isWin)
    {
        if (!isWin) _coinAmount -= _currentLevelCoinAmount;
    }
}
