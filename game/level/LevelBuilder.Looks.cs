using System.Numerics;
using Varnhold.Enums;
using Varnhold.Looks;
using Varnhold.Platform.Core;

namespace Varnhold.Level;

// What the player bought in the armoury, put on the level as it is built: the army's colour on
// its materials, and the emblem on its castle's banners and on a standard its leader carries.
// Only meshes without colliders are added, so nothing here can change what is played.
public static partial class LevelBuilder
{
    /// <summary>
    /// Where the standard's cloth flies, at the leader's right hand and clear of the head, so that
    /// the counter floating over the army does not hide it from the camera behind; and the emblem's side on it.
    /// </summary>
    private static readonly Vector3 STANDARD_CLOTH = new(1.0f, 1.95f, 0f);
    private const float STANDARD_EMBLEM_SIDE = 0.46f;

    /// <summary>The looks the player wears, or none where there is no level manager (a level opened on its own, the editor's preview).</summary>
    private static Armoury? WornLooks => Varnhold.Managers.LevelManager.Instance?.Armoury;

    /// <summary>The palette with the player's materials in the colour the army wears under the palette chosen.</summary>
    internal static LevelPalette Dressed(LevelPalette palette)
    {
        if (WornLooks is { } worn && (worn.Emblem is not null || worn.Colour != ArmyColour.Blue))
            Engine.Current.Log.Info("The army wears " + (worn.Emblem?.Name ?? "the plain shield") + " in " + worn.Colour.Name + ".");
        if (WornLooks?.Colour is not { } colour || colour == ArmyColour.Blue) return palette;
        ArmyShades s = colour.Under(palette.Sides);
        palette.Blue.Color = s.Dark;
        palette.Blue2.Color = s.Light;
        palette.BlueOutline.Color = s.DarkOutline;
        palette.BlueOutline2.Color = s.LightOutline;
        return palette;
    }

    static partial void BuildSoldierExtras(LevelBuildContext context, GameObject soldier, SoldierType side, bool isMain)
    {
        if (side != SoldierType.Ally || !isMain || WornLooks?.Emblem is not { } emblem) return;
        // Direct children of the figure, so that seen from far away the figure's box stands in for them too.
        Part(soldier, "Standard Pole", MeshShape.Cylinder, new Vector3(0.6f, 1.25f, 0f), new Vector3(0.06f, 2.1f, 0.06f), context.Palette.Stone);
        Part(soldier, "Standard Cloth", MeshShape.Cube, STANDARD_CLOTH, new Vector3(0.8f, 0.56f, 0.03f), context.Palette.Blue);
        EmblemParts(soldier, emblem, STANDARD_CLOTH, STANDARD_EMBLEM_SIDE, 0.045f, context.Palette, context.Palette.Blue);
    }

    /// <summary>
    /// The emblem's pieces on a cloth facing along z, centred on <paramref name="centre"/> in a
    /// square of <paramref name="side"/>: each a flat box or disc through the cloth, showing on
    /// both faces, every later piece a little thicker so that it lies over the ones before it.
    /// </summary>
    private static void EmblemParts(GameObject owner, BannerEmblem emblem, Vector3 centre, float side, float depth, LevelPalette palette, Material cloth)
    {
        Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        for (int i = 0; i < emblem.Pieces.Count; i++)
        {
            EmblemPiece p = emblem.Pieces[i];
            Material ink = p.Ink switch { EmblemInk.Gold => palette.Gold, EmblemInk.Cream => palette.Arrow, _ => cloth };
            var at = new Vector3(centre.X + (p.X - 0.5f) * side, centre.Y - (p.Y - 0.5f) * side, centre.Z);
            float thickness = depth + 0.006f * (i + 1);
            if (p.Shape == EmblemShape.Rectangle)
            {
                Part(owner, "Emblem " + i, MeshShape.Cube, at, new Vector3(p.Width * side, p.Height * side, thickness), ink);
                continue;
            }
            // A cylinder stands along y: turned a quarter about x it faces along z, its height the thickness.
            MeshRenderer disc = Part(owner, "Emblem " + i, MeshShape.Cylinder, at, new Vector3(p.Width * side, thickness, p.Height * side), ink);
            disc.Transform.LocalRotation = facing;
        }
    }
}
