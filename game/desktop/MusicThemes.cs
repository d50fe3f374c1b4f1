/*
 * Holds the fixed data of the game's four pieces of music, keyed by the same strings, in the same
 * order, as LevelMusic.THEMES, from which MusicDirector takes the name it gives the engine.
 */
using Varnhold.Platform.Services;

namespace Varnhold.Desktop;

/// <summary>The game's themes, one for each look of the islands.</summary>
public static class MusicThemes
{
    /// <summary>
    /// Where a level's name matches no theme, LevelMusic gives this one to numbers below 1, to 1–10
    /// and again from 41: (41 - 1) / 10 % 4 = 0.
    /// </summary>
    public static readonly MusicTheme Meadow = new("meadow", "calm, sunny, a walking pace", 0x5EED_0001, 65, MusicMode.Major, 92, 32,
        new[] { 0, 4, 5, 3 }, LeadVoice.Flute, Arpeggio: false);

    public static readonly MusicTheme Dunes = new("dunes", "rolling, a little wistful, sea air", 0x5EED_0002, 62, MusicMode.Dorian, 84, 28,
        new[] { 0, 3, 0, 6 }, LeadVoice.Pluck, Arpeggio: true);

    public static readonly MusicTheme Highlands = new("highlands", "steady, earnest, a long march", 0x5EED_0003, 57, MusicMode.Minor, 100, 40,
        new[] { 0, 5, 2, 6 }, LeadVoice.Reed, Arpeggio: false);

    /// <summary>
    /// Stays above All, as static fields initialise in textual order: a theme declared below would
    /// be listed as null.
    /// </summary>
    public static readonly MusicTheme Frost = new("frost", "driving, tense, the last stand", 0x5EED_0004, 64, MusicMode.Minor, 112, 48,
        new[] { 0, 5, 3, 4 }, LeadVoice.Pluck, Arpeggio: true);

    /// <summary>Every theme, in the order the campaign meets them.</summary>
    public static readonly IReadOnlyList<MusicTheme> All = new[] { Meadow, Dunes, Highlands, Frost };
}
