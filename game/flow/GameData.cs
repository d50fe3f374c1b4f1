using System.Globalization;

/// <summary>
/// The save record: the coin total, the level number to show, the scene to load at launch and the
/// three progress flags. Written as one line of JSON with the fields in declaration order.
/// </summary>
public class GameData
{
    /// <summary>The coin total: a double, which holds every whole number of coins up to 2^53 exactly.</summary>
    public double coin;

    /// <summary>The level number to show.</summary>
    public int levelText;

    /// <summary>Build index of the scene to load at launch.</summary>
    public int lastLevelPlayed;

    /// <summary>The road-is-being-used hint is learned.</summary>
    public bool roadFeedback;

    /// <summary>The army-still-moving hint is learned.</summary>
    public bool armyFeedback;

    /// <summary>The last level scene has been passed; levels are drawn at random from then on.</summary>
    public bool didLastLevelReached;

    /// <summary>Makes the record; the parameters come in another order than the fields, each goes to the field of its name.</summary>
    public GameData(double coin, int levelText, int lastLevelPlayed, bool didLastLevelReached, bool roadFeedback, bool armyFeedback)
    {
        this.coin = coin;
        this.levelText = levelText;
        this.lastLevelPlayed = lastLevelPlayed;
        this.didLastLevelReached = didLastLevelReached;
        this.roadFeedback = roadFeedback;
        this.armyFeedback = armyFeedback;
    }

    /// <summary>A short text form for debugging; it leaves out the two hint flags.</summary>
    public override string ToString() =>
        "{\"coin\":" + coin.ToString("R", CultureInfo.InvariantCulture) + ",\"levelText\":" + levelText +
        ",\"lastLevelPlayed\":" + lastLevelPlayed + ",\"didLastLevelReached\":" + (didLastLevelReached ? "true" : "false") + "}";
}
