using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Settings;

namespace Varnhold.Level;

/// <summary>
/// The materials of a level. The six outline materials (the target highlight among them) have
/// colours of their own, a shade off every plain one, because islands tell an outlined part from
/// a plain one by its material's colour alone. With the colour-blind choice the opponent's red
/// turns orange, which stays apart from the player's blue for every common kind of colour blindness.
/// </summary>
public sealed class LevelPalette
{
    /// <summary>The materials of the standard palette.</summary>
    public LevelPalette() : this(SidePalette.Standard) { }

    /// <summary>The materials of the palette the player chose, on the default look.</summary>
    public LevelPalette(SidePalette sides) : this(sides, LevelTheme.Meadow) { }

    /// <summary>The materials of the palette the player chose, with the grass and the sea of <paramref name="theme"/>.</summary>
    public LevelPalette(SidePalette sides, LevelTheme theme)
    {
        Sides = sides;
        Grass.Color = theme.Grass;
        Water.Color = theme.Sea;
        if (sides != SidePalette.ColourBlind) return;
        Red.Color = new Color(0.80f, 0.40f, 0.05f);
        Red2.Color = new Color(0.98f, 0.62f, 0.20f);
        RedOutline.Color = new Color(0.85f, 0.45f, 0.09f);
        RedOutline2.Color = new Color(1f, 0.67f, 0.26f);
    }

    /// <summary>The palette these materials are of.</summary>
    public SidePalette Sides { get; }

    private static readonly Color OUTLINE = new(1f, 1f, 0.92f);

    public Material Rim { get; } = new("Rim", new Color(0.80f, 0.74f, 0.60f));
    public Material Red { get; } = new("Red", new Color(0.62f, 0.14f, 0.14f));
    public Material Red2 { get; } = new("Red 2", new Color(0.88f, 0.30f, 0.27f));
    public Material Blue { get; } = new("Blue", new Color(0.13f, 0.28f, 0.66f));
    public Material Blue2 { get; } = new("Blue 2", new Color(0.30f, 0.52f, 0.93f));
    public Material RimOutline { get; } = Material.Outlined("Rim Outline", new Color(0.86f, 0.80f, 0.66f), OUTLINE);
    public Material RedOutline { get; } = Material.Outlined("Red Outline", new Color(0.68f, 0.18f, 0.17f), OUTLINE);
    public Material RedOutline2 { get; } = Material.Outlined("Red Outline 2", new Color(0.94f, 0.36f, 0.32f), OUTLINE);
    public Material BlueOutline { get; } = Material.Outlined("Blue Outline", new Color(0.17f, 0.33f, 0.72f), OUTLINE);
    public Material BlueOutline2 { get; } = Material.Outlined("Blue Outline 2", new Color(0.36f, 0.58f, 0.98f), OUTLINE);
    public Material TargetOutline { get; } = Material.Outlined("Target Outline", new Color(1f, 0.83f, 0.25f), new Color(1f, 0.95f, 0.6f), 0.14f);

    public Material Grass { get; } = new("Grass", new Color(0.40f, 0.68f, 0.33f));
    public Material Water { get; } = new("Water", new Color(0.20f, 0.50f, 0.74f));
    public Material Stone { get; } = new("Stone", new Color(0.66f, 0.62f, 0.56f));
    public Material Arrow { get; } = new("Arrow", new Color(1f, 0.97f, 0.85f));
    public Material Skin { get; } = new("Skin", new Color(0.96f, 0.80f, 0.64f));
    public Material Gold { get; } = new("Gold", new Color(0.95f, 0.76f, 0.20f));

    /// <summary>The eleven island materials onto the colour manager.</summary>
    public void ApplyTo(ColorManager colors)
    {
        colors.RimMaterial = Rim;
        colors.RedMaterial = Red;
        colors.RedMaterial2 = Red2;
        colors.BlueMaterial = Blue;
        colors.BlueMaterial2 = Blue2;
        colors.RimMaterialOutline = RimOutline;
        colors.RedMaterialOutline = RedOutline;
        colors.RedMaterialOutline2 = RedOutline2;
        colors.BlueMaterialOutline = BlueOutline;
        colors.BlueMaterialOutline2 = BlueOutline2;
        colors.TargetMaterialOutline = TargetOutline;
    }
}
