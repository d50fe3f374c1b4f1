using Varnhold.Level;
using Varnhold.Looks;
using Varnhold.Platform.Core;

namespace Varnhold.Managers;

/// <summary>What the player has bought in the armoury, and buying: the coins come off the save in the same purchase as the look is kept.</summary>
public partial class LevelManager
{
    /// <summary>The line a purchase that reached the disk leaves on the page; {0} is the look's name.</summary>
    public const string BOUGHT = "{0} is yours, and worn from the next start of a level.";

    private Armoury? _armoury;
    // The save as the disk holds it (as last read or written): purchases spend its coins and write it back with fewer.
    private GameData _savedData = new(0f, 1, 1, false, false, false);

    /// <summary>The looks bought and worn, from <c>armoury.json</c> beside the records.</summary>
    public Armoury Armoury => _armoury ??= ReadArmoury();

    /// <summary>
    /// The coins the armoury can spend: the save's total (coins of a level being played count once
    /// it is won and saved), or the total shown if that is lower (a level restarted after its win
    /// gives its coins back in play though the save kept them).
    /// </summary>
    public double SpendableCoins => Math.Min(_savedData.coin, CoinManager.Instance.CoinAmount);

    /// <summary>
    /// Buys <paramref name="look"/> with coins of the save and wears it. Three writes, each whole
    /// or not at all: the armoury with the look and the purchase's coin totals before and after
    /// (the charge), then the save with the lower total, then the armoury with the charge done.
    /// A run killed after the first finds the charge at the next launch and takes the coins then
    /// (the save still holds the total before); killed after the second, the save already holds
    /// the total after, so the charge is only marked done. The coins are never taken twice and
    /// the look is never lost. Returns whether it was bought, and the line for the page.
    /// </summary>
    public (bool Bought, string Message) Buy(Look look)
    {
        Armoury armoury = Armoury;
        EngineLog log = Engine.Log;
        if (armoury.Owns(look)) return (false, look.Name + " is yours already.");
        if (_saver.BlockedReason is not null || !armoury.CanWrite) return (false, "Nothing can be bought now: this run cannot save.");
        // A charge whose total the save is known to hold is done; one that may not be is finished at the next launch first.
        if (armoury.Charge is { } open && _savedData.coin == open.To) armoury.Settle(log);
        if (armoury.Charge is not null) return (false, "An earlier purchase is still being saved: try again after the next win.");
        double from = _savedData.coin, to = from - look.Price;
        if (SpendableCoins < look.Price) return (false, "Not enough coins: " + Varnhold.UI.NumberFormat.General((float)(look.Price - SpendableCoins)) + " more to go.");
        if (!(to < from)) return (false, "Your coin total is too large to take a price off.");

        string? wornBefore = armoury.Worn(look.Kind);
        armoury.Bought(look, new ArmouryCharge(look.Id, from, to));
        if (!armoury.Write(log))
        {
            armoury.Unbought(look, wornBefore);
            return (false, "Not bought: the armoury file could not be written. Your coins are kept.");
        }
        var charged = new GameData(to, _savedData.levelText, _savedData.lastLevelPlayed, _savedData.didLastLevelReached,
            _savedData.roadFeedback, _savedData.armyFeedback);
        if (!_saver.Save(SaveFilePath, charged, log))
        {
            armoury.Unbought(look, wornBefore);
            if (armoury.Write(log)) return (false, "Not bought: your save could not be written. Your coins are kept.");
            // Neither file takes the undoing: the look stays bought, and the launch after this run takes its coins off the save.
            armoury.Bought(look, new ArmouryCharge(look.Id, from, to));
            CoinManager.Instance.Spend(look.Price);
            RefreshCoins();
            log.Warning("The purchase of " + look.Id + " could not be undone; its coins come off the save at the next launch.");
            return (true, string.Format(System.Globalization.CultureInfo.InvariantCulture, BOUGHT, look.Name));
        }
        Saved(charged);
        CoinManager.Instance.Spend(look.Price);
        RefreshCoins();
        log.Info("Bought " + look.Id + " for " + look.Price + " coins; " + Varnhold.UI.NumberFormat.General((float)to) + " left.");
        return (true, string.Format(System.Globalization.CultureInfo.InvariantCulture, BOUGHT, look.Name));
    }

    /// <summary>Wears <paramref name="key"/> of <paramref name="kind"/> (null: the default) and keeps the choice; false when it is not the player's.</summary>
    public bool Wear(LookKind kind, string? key)
    {
        if (!Armoury.Wear(kind, key)) return false;
        Armoury.Write(Engine.Log);
        return true;
    }

    /// <summary>A level of the player's own in the theme the player wears for them, or as it was made.</summary>
    private LevelDefinition InWornTheme(LevelDefinition level) => Armoury.Theme is { } theme ? level.WithTheme(theme) : level;

    /// <summary>
    /// Reads the armoury at launch and finishes a purchase a killed run left half done: while the
    /// save still holds the total from before it, the coins are taken now; otherwise they were
    /// taken already and the charge is only marked done. Returns the save as the run goes on with.
    /// </summary>
    private GameData LoadArmoury(GameData data)
    {
        _armoury = ReadArmoury();
        _savedData = data;
        // The copy that holds the folder finishes it.
        if (_armoury.Charge is not { } charge || _armoury.HeldElsewhere) return data;
        if (data.coin != charge.From)
        {
            Engine.Log.Info("The purchase of " + charge.Look + " had its coins taken from the save already; marked done.");
            _armoury.Settle(Engine.Log);
            return data;
        }
        var charged = new GameData(charge.To, data.levelText, data.lastLevelPlayed, data.didLastLevelReached, data.roadFeedback, data.armyFeedback);
        if (_saver.BlockedReason is null && _saver.Save(SaveFilePath, charged, Engine.Log))
        {
            Engine.Log.Info("The purchase of " + charge.Look + " left unfinished by the last run: its coins are taken from the save now.");
            Saved(charged);
            return charged;
        }
        // This run plays on as if they were taken; the next save that reaches the disk, or the next launch, takes them.
        Engine.Log.Warning("The purchase of " + charge.Look + " left unfinished by the last run could not take its coins from the save yet.");
        return charged;
    }

    private Armoury ReadArmoury()
    {
        var armoury = new Armoury(DataPath + "/" + Armoury.FILE_NAME) { HeldElsewhere = Engine.DataFolder.HeldByAnotherCopy };
        armoury.Load(Engine.Log);
        return armoury;
    }

    /// <summary>A save reached the disk. Its coin total has every purchase taken off, so a charge still open is done.</summary>
    private void Saved(GameData data)
    {
        _savedData = data;
        if (_armoury?.Charge is not null && _armoury.CanWrite) _armoury.Settle(Engine.Log);
    }

    private void RefreshCoins()
    {
        if (Engine.FindObjectOfType<Varnhold.UI.UIHudController>() is { } hud) hud.UpdateCoinText();
    }
}
