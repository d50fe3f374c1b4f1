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
    /// Why nothing asked for can be heard (no audio device), as the player that would play them
    /// found; null while they can be, or where nothing tried (a headless run).
    /// </summary>
    public string? Unheard { get; set; }

    /// <summary>How many times the cue was asked for.</summary>
    public int Count(SoundCue cue) => _counts.GetValueOrDefault(cue);

    /// <summary>Asks for a sound effect.</summary>
    public void Play(SoundCue cue)
    {
        _counts[cue] = Count(cue) + 1;
        Played?.Invoke(cue);
    }
}
