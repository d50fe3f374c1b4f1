namespace Varnhold.Platform.Motion;

/// <summary>Evaluates an <see cref="Ease"/>: maps linear progress in [0, 1] onto eased progress, 0 to 0 and 1 to 1.</summary>
public static class Easing
{
    // The usual overshoot of the back eases (about 10 %).
    private const float BACK = 1.70158f;
    private const float BACK_IN_OUT = BACK * 1.525f;

    /// <summary>Eased progress for linear progress <paramref name="t"/> (clamped to [0, 1]); the back eases leave [0, 1] on the way.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic:
            {
                float u = 1f - t;
                return 1f - u * u * u;
            }
            case Ease.InOutCubic:
            {
                if (t < 0.5f) return 4f * t * t * t;
                float u = 1f - t;
                return 1f - 4f * u * u * u;
            }
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.InBack: return t * t * ((BACK + 1f) * t - BACK);
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + u * u * ((BACK + 1f) * u + BACK);
            }
            case Ease.InOutBack:
            {
                float s = t * 2f;
                if (s < 1f) return 0.5f * s * s * ((BACK_IN_OUT + 1f) * s - BACK_IN_OUT);
                s -= 2f;
                return 0.5f * (s * s * ((BACK_IN_OUT + 1f) * s + BACK_IN_OUT) + 2f);
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease.");
        }
    }
}
