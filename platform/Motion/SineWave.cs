namespace Varnhold.Platform.Motion;

/// <summary>offset + amplitude × sin(360° × frequency × time + phase), phase in degrees.</summary>
public readonly record struct SineWave(float Amplitude, float Frequency, float Phase = 0f, float Offset = 0f)
{
    /// <summary>The value at <paramref name="time"/> seconds.</summary>
    public float Evaluate(float time) =>
        Offset + Amplitude * MathF.Sin(2f * MathF.PI * Frequency * time + Phase * (MathF.PI / 180f));
}
