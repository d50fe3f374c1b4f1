using System.Text.Json.Nodes;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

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
        report["ending"] = engine.FindObjectOfType<GameManager>()?.Ending.ToString();
        report["card"] = CardTexts(canvas);
    }

    /// <summary>The texts of the card shown over the level (tap to play, win or lose), top to bottom; empty while none is.</summary>
    private static JsonArray CardTexts(CanvasManager? canvas)
    {
        var texts = new JsonArray();
        Behaviour? card = canvas is null ? null
            : canvas.UIWinController is { IsActiveAndEnabled: true } win ? win
            : canvas.UILoseController is { IsActiveAndEnabled: true } lose ? lose
            : canvas.UITTPController is { IsActiveAndEnabled: true } ttp ? ttp
            : null;
        if (card is null) return texts;
        foreach (TextLabel label in card.GameObject.GetComponentsInChildren<TextLabel>())
            if (!string.IsNullOrEmpty(label.Text)) texts.Add((JsonNode)label.Text);
        return texts;
    }

    /// <summary>The coin total and what this level has brought so far.</summary>
    static partial void AddCoins(Engine engine, JsonObject report)
    {
        CoinManager? coins = engine.FindObjectOfType<CoinManager>();
        report["coins"] = new JsonObject
        {
            ["total"] = coins?.CoinAmount ?? 0f,
            ["level"] = coins?.CurrentLevelCoinAmount ?? 0f,
            ["flying"] = coins?.FlyingCoinAmount ?? 0f,
        };
    }
}
