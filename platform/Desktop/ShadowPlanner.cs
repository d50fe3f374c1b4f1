using System.Numerics;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Places the soft round shadows: each caster's shadow lies on the highest solid surface under
/// the middle of its footprint (the top of a receiver's box no smaller than the caster's
/// footprint, at most a little above the caster's feet), grows fainter and smaller as the caster
/// rises, and is dropped when nothing is below it.
/// </summary>
public static class ShadowPlanner
{
    /// <summary>Darkness of a shadow right under its caster.</summary>
    public const float MAX_OPACITY = 0.55f;

    /// <summary>Height above the surface the shadow is drawn at, so that it never flickers into it.</summary>
    public const float LIFT = 0.02f;

    /// <summary>How far past the footprint's half width the soft edge reaches.</summary>
    public const float SPREAD = 1.5f;

    /// <summary>A shadow is gone once its caster is this high over the surface, plus this many times its radius.</summary>
    public const float FADE_HEIGHT = 3f;
    public const float FADE_HEIGHT_PER_RADIUS = 4f;

    /// <summary>Adds the shadow of every caster that stands over a receiver.</summary>
    public static void Plan(List<WorldBox> casters, List<WorldBox> receivers, List<ShadowBlob> shadows)
    {
        for (int i = 0; i < casters.Count; i++)
        {
            if (TryPlace(casters[i], receivers, out ShadowBlob blob)) shadows.Add(blob);
        }
    }

    /// <summary>The shadow of one caster, if a receiver lies under it.</summary>
    public static bool TryPlace(in WorldBox caster, List<WorldBox> receivers, out ShadowBlob blob)
    {
        Vector3 size = caster.Size;
        float cx = (caster.Min.X + caster.Max.X) * 0.5f, cz = (caster.Min.Z + caster.Max.Z) * 0.5f;
        float bottom = caster.Min.Y;
        // Feet sink a little into floors; a surface that high still counts as under the caster.
        float tolerance = 0.05f + 0.1f * size.Y;
        float ground = float.NegativeInfinity;
        for (int r = 0; r < receivers.Count; r++)
        {
            WorldBox box = receivers[r];
            if (!box.CoversXZ(cx, cz)) continue;
            // A post or a trunk under a wider caster would hold its shadow up in the air.
            Vector3 rs = box.Size;
            if (rs.X * rs.Z < size.X * size.Z) continue;
            float top = box.Max.Y;
            if (top <= bottom + tolerance && top > ground) ground = top;
        }
        blob = default;
        if (float.IsNegativeInfinity(ground)) return false;

        float radius = MathF.Max(size.X, size.Z) * 0.5f * SPREAD;
        if (radius <= 0f) return false;
        float height = MathF.Max(0f, bottom - ground);
        float fade = height / (FADE_HEIGHT_PER_RADIUS * radius + FADE_HEIGHT);
        if (fade >= 1f) return false;
        blob = new ShadowBlob(new Vector3(cx, ground + LIFT, cz), radius * (1f - 0.3f * fade), MAX_OPACITY * (1f - fade));
        return true;
    }
}
