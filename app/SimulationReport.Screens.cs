using System.Text.Json.Nodes;
using Varnhold.Managers;
using Varnhold.Platform.Core;

namespace Varnhold.App;

/// <summary>What the report shows of the level progression, the screens and the coins.</summary>
public static partial class SimulationReport
{
    /// <summary>The level number shown to the player; null without a level manager (a level file played on its own).</summary>
    static partial void AddLevelText(Engine engine, JsonObject report)
    {
        report["levelText"] = LevelManager.Instance?.LevelText;
    }

    /// <summary>The screen type last entered: Hud while the level runs, Win or Lose once it has ended.</summary>
    static partial void AddScreen(Engine engine, JsonObject report)
    {
        CanvasManager? canvas = engine.FindObjectOfType<CanvasManager>();
        report["screen"] = canvas?.ActiveScreen.ToString();
    }

    /// <summary>The coin total and what this level has brought so far.</summary>
    static partial void AddCoins(Engine engine, JsonObject report)
    {
        CoinManager? coins = engine.FindObjectOfType<CoinManager>();
        report["coins"] = new JsonObject
        {
            ["total"] = coins?.CoinAmount ?? 0f,
            ["level"] = coins?.CurrentLevelCoinAmount ?? 0f,
        };
    }
}
