/*
 * Compiles the shader programs of the world pass and hands each out as a ready raylib material.
 * The constructor builds every material through one loader, then looks up the uniform locations
 * once, so the setters need no lookup by name. Those locations are kept in pairs, index 0 for the
 * plain program and 1 for its instanced twin. Uniform values belong to one program, so lighting is
 * written to both lit programs, while the outline width goes only to the one asked for. raylib's
 * window must be open from construction through disposal, since this work needs its graphics
 * context.
 */
using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace Varnhold.Platform.Desktop;

/// <summary>The four programs of the world pass (lit and outline, each single and instanced), each in a raylib material of its own.</summary>
internal sealed unsafe class WorldShaders : IDisposable
{
    /// <summary>
    /// Two programs built from the same source may still place a uniform differently, so each has
    /// its own slot.
    /// </summary>
    private readonly int[] _viewPositionLoc = new int[2];
    private readonly int[] _lightDirectionLoc = new int[2];
    private readonly int[] _lightColorLoc = new int[2];
    private readonly int[] _ambientLoc = new int[2];
    private readonly int[] _outlineWidthLoc = new int[2];

    public WorldShaders()
    {
        Lit = Load("lit", ShaderSources.LIT_VERTEX, ShaderSources.LIT_FRAGMENT, instanced: false);
        LitInstanced = Load("lit instanced", ShaderSources.LIT_VERTEX, ShaderSources.LIT_FRAGMENT, instanced: true);
        Outline = Load("outline", ShaderSources.OUTLINE_VERTEX, ShaderSources.OUTLINE_FRAGMENT, instanced: false);
        OutlineInstanced = Load("outline instanced", ShaderSources.OUTLINE_VERTEX, ShaderSources.OUTLINE_FRAGMENT, instanced: true);
        // The order here fixes the index rule: plain first, instanced second, as SetLighting
        // expects.
        RlMaterial[] lit = { Lit, LitInstanced };
        for (int i = 0; i < 2; i++)
        {
            _viewPositionLoc[i] = Raylib.GetShaderLocation(lit[i].Shader, "viewPosition");
            _lightDirectionLoc[i] = Raylib.GetShaderLocation(lit[i].Shader, "lightDirection");
            _lightColorLoc[i] = Raylib.GetShaderLocation(lit[i].Shader, "lightColor");
            _ambientLoc[i] = Raylib.GetShaderLocation(lit[i].Shader, "ambientColor");
        }
        _outlineWidthLoc[0] = Raylib.GetShaderLocation(Outline.Shader, "outlineWidth");
        _outlineWidthLoc[1] = Raylib.GetShaderLocation(OutlineInstanced.Shader, "outlineWidth");
    }

    public RlMaterial Lit { get; }
    public RlMaterial LitInstanced { get; }
    public RlMaterial Outline { get; }
    public RlMaterial OutlineInstanced { get; }

    /// <summary>Sets the light and the eye for both lit programs, once a frame.</summary>
    public void SetLighting(Vector3 viewPosition, Vector3 towardLight, Vector3 lightColor, Vector3 ambient)
    {
        Shader a = Lit.Shader, b = LitInstanced.Shader;
        Set(a, _viewPositionLoc[0], viewPosition); Set(b, _viewPositionLoc[1], viewPosition);
        Set(a, _lightDirectionLoc[0], towardLight); Set(b, _lightDirectionLoc[1], towardLight);
        Set(a, _lightColorLoc[0], lightColor); Set(b, _lightColorLoc[1], lightColor);
        Set(a, _ambientLoc[0], ambient); Set(b, _ambientLoc[1], ambient);
    }

    /// <summary>
    /// Changes one outline program and leaves the other at its last width, so a caller drawing both
    /// ways calls this twice.
    /// </summary>
    public void SetOutlineWidth(bool instanced, float width)
    {
        int i = instanced ? 1 : 0;
        Shader s = instanced ? OutlineInstanced.Shader : Outline.Shader;
        Raylib.SetShaderValue(s, _outlineWidthLoc[i], &width, ShaderUniformDataType.Float);
    }

    /// <summary>
    /// The parameter is a local copy on the stack, so its address can be taken without pinning.
    /// </summary>
    private static void Set(Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, &v, ShaderUniformDataType.Vec3);

    private static RlMaterial Load(string name, string vertex, string fragment, bool instanced)
    {
        Shader shader = Raylib.LoadShaderFromMemory(ShaderSources.Vertex(vertex, instanced), ShaderSources.Fragment(fragment));
        // raylib falls back to its own program when ours does not compile; drawing with that would show nothing useful.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The " + name + " shader did not compile; raylib's log above says why");
        // raylib's instanced mesh drawing reads the per-instance matrix attribute from the
        // MatrixModel slot. Locs is a pointer, so this write is seen through every copy of the
        // shader struct, including the one stored in the material below.
        if (instanced)
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        RlMaterial material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        return material;
    }

    /// <summary>
    /// The material structs keep their old handles afterwards, so nothing may draw with them once
    /// this has run.
    /// </summary>
    public void Dispose()
    {
        // Unloading a material also unloads its (non-default) shader.
        Raylib.UnloadMaterial(Lit);
        Raylib.UnloadMaterial(LitInstanced);
        Raylib.UnloadMaterial(Outline);
        Raylib.UnloadMaterial(OutlineInstanced);
    }
}
