using Extensions;
using Varnhold.Enums;
using Varnhold.Platform.Core;

namespace Varnhold.Managers;

/// <summary>
/// The eleven materials that give islands and soldiers their side's colour, and the choice of one
/// for a renderer: by colour, or by owner in a plain, outlined or target form, dark or light.
/// The outline materials are told apart from the plain ones by colour alone, so the level gives
/// them colours no plain material has.
/// </summary>
public class ColorManager : SingletonDestroyable<ColorManager>
{
    private Material? _rimMaterial;
    private Material? _redMaterial;
    private Material? _redMaterial2;
    private Material? _blueMaterial;
    private Material? _blueMaterial2;
    private Material? _rimMaterialOutline;
    private Material? _redMaterialOutline;
    private Material? _redMaterialOutline2;
    private Material? _blueMaterialOutline;
    private Material? _blueMaterialOutline2;
    private Material? _targetMaterialOutline;

    /// <summary>Neutral colour, plain (owners Empty and Unbiased, colour Rim).</summary>
    public Material? RimMaterial { get => _rimMaterial; set => _rimMaterial = value; }
    /// <summary>Enemy colour, plain, dark variant.</summary>
    public Material? RedMaterial { get => _redMaterial; set => _redMaterial = value; }
    /// <summary>Enemy colour, plain, light variant.</summary>
    public Material? RedMaterial2 { get => _redMaterial2; set => _redMaterial2 = value; }
    /// <summary>Player colour, plain, dark variant.</summary>
    public Material? BlueMaterial { get => _blueMaterial; set => _blueMaterial = value; }
    /// <summary>Player colour, plain, light variant.</summary>
    public Material? BlueMaterial2 { get => _blueMaterial2; set => _blueMaterial2 = value; }
    /// <summary>Neutral colour, outlined.</summary>
    public Material? RimMaterialOutline { get => _rimMaterialOutline; set => _rimMaterialOutline = value; }
    /// <summary>Enemy colour, outlined, dark variant.</summary>
    public Material? RedMaterialOutline { get => _redMaterialOutline; set => _redMaterialOutline = value; }
    /// <summary>Enemy colour, outlined, light variant.</summary>
    public Material? RedMaterialOutline2 { get => _redMaterialOutline2; set => _redMaterialOutline2 = value; }
    /// <summary>Player colour, outlined, dark variant.</summary>
    public Material? BlueMaterialOutline { get => _blueMaterialOutline; set => _blueMaterialOutline = value; }
    /// <summary>Player colour, outlined, light variant.</summary>
    public Material? BlueMaterialOutline2 { get => _blueMaterialOutline2; set => _blueMaterialOutline2 = value; }
    /// <summary>The highlight of the island the player's drag points at, for every part and owner.</summary>
    public Material? TargetMaterialOutline { get => _targetMaterialOutline; set => _targetMaterialOutline = value; }

    /// <summary>Nothing to set up.</summary>
    public void Initialize() { }

    public void RegisterEvents() { }

    /// <summary>Sets the colour's material, always, without comparing (soldiers joining a side).</summary>
    public void ColorizeRenderer(MeshRenderer renderer, ColorType colorType)
    {
        renderer.Material = GetMaterialByColorType(colorType);
    }

    /// <summary>Sets the owner's plain material, dark or light, unless the renderer has it already.</summary>
    public void ColorizeRenderer(MeshRenderer renderer, SoldierType soldierType, bool isDark)
    {
        Apply(renderer, isDark ? GetMaterialBySoldierType(soldierType) : GetSecondMaterialBySoldierType(soldierType));
    }

    /// <summary>Sets the owner's outlined material, dark or light, unless the renderer has it already.</summary>
    public void ColorizeRendererOutline(MeshRenderer renderer, SoldierType soldierType, bool isDark)
    {
        Apply(renderer, isDark ? GetOutlineMaterialBySoldierType(soldierType) : GetSecondOutlineMaterialBySoldierType(soldierType));
    }

    /// <summary>Sets the target highlight unless the renderer has it already.</summary>
    public void ColorizeRendererAsTarget(MeshRenderer renderer)
    {
        Apply(renderer, _targetMaterialOutline);
    }

    private static void Apply(MeshRenderer renderer, Material? material)
    {
        if (!ReferenceEquals(renderer.Material, material)) renderer.Material = material;
    }

    private Material? GetMaterialByColorType(ColorType colorType) => colorType switch
    {
        ColorType.Rim => _rimMaterial,
        ColorType.Red => _redMaterial,
        ColorType.Blue => _blueMaterial,
        _ => null,
    };

    private Material? GetMaterialBySoldierType(SoldierType soldierType) => soldierType switch
    {
        SoldierType.Empty or SoldierType.Unbiased => _rimMaterial,
        SoldierType.Ally => _blueMaterial,
        SoldierType.Enemy => _redMaterial,
        _ => null,
    };

    private Material? GetSecondMaterialBySoldierType(SoldierType soldierType) => soldierType switch
    {
        SoldierType.Empty or SoldierType.Unbiased => _rimMaterial,
        SoldierType.Ally => _blueMaterial2,
        SoldierType.Enemy => _redMaterial2,
        _ => null,
    };

    private Material? GetOutlineMaterialBySoldierType(SoldierType soldierType) => soldierType switch
    {
        SoldierType.Empty or SoldierType.Unbiased => _rimMaterialOutline,
        SoldierType.Ally => _blueMaterialOutline,
        SoldierType.Enemy => _redMaterialOutline,
        _ => null,
    };

    private Material? GetSecondOutlineMaterialBySoldierType(SoldierType soldierType) => soldierType switch
    {
        SoldierType.Empty or SoldierType.Unbiased => _rimMaterialOutline,
        SoldierType.Ally => _blueMaterialOutline2,
        SoldierType.Enemy => _redMaterialOutline2,
        _ => null,
    };
}
