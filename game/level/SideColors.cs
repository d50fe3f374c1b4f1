using Varnhold.Platform.Core;
using Varnhold.Platform.Settings;

namespace Varnhold.Level;

/// <summary>
/// The interface's colours of the two sides under the palette the player chose. Colour is never
/// the only sign: the player's side also carries a shield, the opponent's a spike.
/// </summary>
public static class SideColors
{
    /// <summary>The opponent's orange of the colour-blind palette, on screen.</summary>
    public static readonly Color ENEMY_COLOR_BLIND = new(0.95f, 0.55f, 0.10f);

    /// <summary>The opponent's orange of the colour-blind palette, on the island counters.</summary>
    public static readonly Color ENEMY_COUNTER_COLOR_BLIND = new(0.85f, 0.45f, 0.08f);

    private static bool ColourBlind => Engine.HasCurrent && Engine.Current.Settings.Palette == SidePalette.ColourBlind;

    // The colour the player's army wears, bought in the armoury; blue until then.
    private static Varnhold.Looks.ArmyShades Worn =>
        (Varnhold.Managers.LevelManager.Instance?.Armoury.Colour ?? Varnhold.Looks.ArmyColour.Blue)
        .Under(Engine.HasCurrent ? Engine.Current.Settings.Palette : SidePalette.Standard);

    /// <summary>The player's colour on screen: blue in either palette, unless the army wears another.</summary>
    public static Color Ally => Worn.Screen;

    /// <summary>The player's island counters' background.</summary>
    public static Color AllyCounter => Worn.Counter;

    /// <summary>The light shade of the player's colour (the bar of a base the player is taking).</summary>
    public static Color AllyLight => Worn.Light;

    /// <summary>The opponent's colour on screen.</summary>
    public static Color Enemy => ColourBlind ? ENEMY_COLOR_BLIND : LevelScreens.ENEMY_COLOR;

    /// <summary>The opponent's counter background.</summary>
    public static Color EnemyCounter(Color standard) => ColourBlind ? ENEMY_COUNTER_COLOR_BLIND : standard;
}
