namespace Varnhold.Platform.Services;

/// <summary>
/// The game asks for its sound effects here; the window plays them, headless runs only count
/// them. Asking never fails, with or without anything to play them on.
/// </summary>
public sealed class SoundCues
{
    private readonly Dictionary<SoundCue, int> _counts = new();

    /// <summary>Raised for every cue asked for, for whatever plays them.</summary>
    public event Action<SoundCue>? Played;

    /// <summary>
    /// Whether anything can be heard: true once the window's player has opened an audio device,
    /// false when it found none; null before a window plays (headless runs, tests).
    /// </summary>
    public bool? Audible { get; set; }

    /// <summary>How many times the cue was asked for.</summary>
    public int Count(SoundCue cue) => _counts.GetValueOrDefault(cue);

    /// <summary>Asks for a sound effect.</summary>
    public void Play(SoundCue cue)
    {
        _counts[cue] = Count(cue) + 1;
        Played?.Invoke(cue);
    }
}
