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

    /// <summary>Adds the shadow of every caster that stands over a receiver, testing each caster against every receiver.</summary>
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
        var under = new Under(caster);
        for (int r = 0; r < receivers.Count; r++) under.Consider(receivers[r]);
        return under.TryFinish(out blob);
    }

    /// <summary>The search for the surface under one caster, one receiver at a time; the result does not depend on their order.</summary>
    internal struct Under
    {
        private readonly WorldBox _caster;
        private readonly float _cx, _cz, _area, _highest;

        public Under(in WorldBox caster)
        {
            _caster = caster;
            Vector3 size = caster.Size;
            _cx = (caster.Min.X + caster.Max.X) * 0.5f;
            _cz = (caster.Min.Z + caster.Max.Z) * 0.5f;
            _area = size.X * size.Z;
            // Feet sink a little into floors; a surface that high still counts as under the caster.
            _highest = caster.Min.Y + 0.05f + 0.1f * size.Y;
            Ground = float.NegativeInfinity;
        }

        /// <summary>Top of the highest surface found so far under the caster.</summary>
        public float Ground { get; private set; }

        public float CentreX => _cx;
        public float CentreZ => _cz;

        /// <summary>The area of the caster's footprint: a receiver smaller than this never holds its shadow.</summary>
        public float FootprintArea => _area;

        public void Consider(in WorldBox box)
        {
            if (!box.CoversXZ(_cx, _cz)) return;
            // A post or a trunk under a wider caster would hold its shadow up in the air.
            Vector3 rs = box.Size;
            if (rs.X * rs.Z < _area) return;
            float top = box.Max.Y;
            if (top <= _highest && top > Ground) Ground = top;
        }

        public readonly bool TryFinish(out ShadowBlob blob)
        {
            blob = default;
            if (float.IsNegativeInfinity(Ground)) return false;
            Vector3 size = _caster.Size;
            float radius = MathF.Max(size.X, size.Z) * 0.5f * SPREAD;
            if (radius <= 0f) return false;
            float height = MathF.Max(0f, _caster.Min.Y - Ground);
            float fade = height / (FADE_HEIGHT_PER_RADIUS * radius + FADE_HEIGHT);
            if (fade >= 1f) return false;
            blob = new ShadowBlob(new Vector3(_cx, Ground + LIFT, _cz), radius * (1f - 0.3f * fade), MAX_OPACITY * (1f - fade));
            return true;
        }
    }
}
