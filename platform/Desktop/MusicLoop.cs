using Varnhold.Platform.Services;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// A theme made into samples (16-bit mono at <see cref="MusicSynth.SAMPLE_RATE"/>): its loop in
/// three parts of one length that sound together (<see cref="Bed"/>, the chords and the bass;
/// <see cref="Melody"/>; <see cref="Pulse"/>, the beat), and its two stings.
/// </summary>
public sealed record MusicLoop(MusicTheme Theme, short[] Bed, short[] Melody, short[] Pulse, short[] WinSting, short[] LossSting)
{
    /// <summary>Samples in the loop.</summary>
    public int Length => Bed.Length;

    /// <summary>How loud each part is in the quieter arrangement of the tap-to-play and menu screens, against 1 in the full one.</summary>
    public const float QUIET_BED = 0.55f, QUIET_MELODY = 0.3f, QUIET_PULSE = 0f;

    /// <summary>
    /// One sample of the loop: <paramref name="quiet"/> 0 is the full arrangement, 1 the quieter
    /// one, and between the two are mixed.
    /// </summary>
    public float Sample(int i, float quiet) =>
        (Bed[i] * (1f - (1f - QUIET_BED) * quiet) + Melody[i] * (1f - (1f - QUIET_MELODY) * quiet) + Pulse[i] * (1f - (1f - QUIET_PULSE) * quiet))
        / short.MaxValue;
}
