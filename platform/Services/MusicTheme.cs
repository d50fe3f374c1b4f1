namespace Varnhold.Platform.Services;

/// <summary>The scale a theme's tunes are made of.</summary>
public enum MusicMode { Major, Minor, Dorian, Mixolydian }

/// <summary>The instrument that plays a theme's tune.</summary>
public enum LeadVoice
{
    /// <summary>A soft, round tone that swells and wavers a little on long notes.</summary>
    Flute,

    /// <summary>A plucked string: bright at the strike, dying away.</summary>
    Pluck,

    /// <summary>A reedy tone with more overtones, held.</summary>
    Reed,
}

/// <summary>
/// One theme: what its loop is made from. The seed picks the tune and the little variations of
/// the accompaniment, so the same theme sounds the same on every run and on every machine.
/// </summary>
/// <param name="Name">The name the game and the <c>sound</c> verb ask for it by.</param>
/// <param name="Mood">A few words on how it should feel, for the docs and the verb's help.</param>
/// <param name="Seed">Picks the tune.</param>
/// <param name="Root">The key's tonic as a MIDI note number (60 is middle C).</param>
/// <param name="Mode">The scale.</param>
/// <param name="Bpm">Beats a minute; four beats a bar.</param>
/// <param name="Bars">Bars in the loop.</param>
/// <param name="Chords">The chord of each bar as the scale degree of its root (0 is the tonic), repeated through the loop.</param>
/// <param name="Lead">The tune's instrument.</param>
/// <param name="Arpeggio">The harmony is broken into running eighths instead of held chords.</param>
public sealed record MusicTheme(string Name, string Mood, uint Seed, int Root, MusicMode Mode, double Bpm, int Bars,
    int[] Chords, LeadVoice Lead, bool Arpeggio)
{
    public const int BEATS_PER_BAR = 4;

    /// <summary>The loop's length in seconds.</summary>
    public double Seconds => Bars * BEATS_PER_BAR * 60.0 / Bpm;

    /// <summary>The key as a player reads it: "F major".</summary>
    public string KeyName => NOTE_NAMES[((Root % 12) + 12) % 12] + " " + Mode.ToString().ToLowerInvariant();

    private static readonly string[] NOTE_NAMES = { "C", "C#", "D", "Eb", "E", "F", "F#", "G", "Ab", "A", "Bb", "B" };
}

/// <summary>
/// The themes the window's player can make, as the game gives them at its start; none until then,
/// so a theme asked for by name before that plays nothing and says so.
/// </summary>
public static class MusicThemeBook
{
    private static IReadOnlyList<MusicTheme> _all = Array.Empty<MusicTheme>();

    /// <summary>Every theme, in the order the game gives them.</summary>
    public static IReadOnlyList<MusicTheme> All
    {
        get => _all;
        set => _all = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The theme of that name (any case), or null.</summary>
    public static MusicTheme? Find(string name) =>
        _all.FirstOrDefault(t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The names, comma-separated, for messages; "none" before the game has given any.</summary>
    public static string Names => _all.Count == 0 ? "none" : string.Join(", ", _all.Select(t => t.Name));
}
