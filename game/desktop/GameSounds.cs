using Varnhold.Platform.Services;
using static Varnhold.Platform.Services.SoundShapes;

namespace Varnhold.Desktop;

/// <summary>The game's short sound effects and what each one sounds like.</summary>
public static class GameSounds
{
    /// <summary>A flagstone of a road lands in the water: a low, dull knock of stone on water.</summary>
    public static readonly SoundCue FlagstoneLanding = new(nameof(FlagstoneLanding),
        () => Mix(0.09f, (Sweep(0.09f, 150f, 70f, Wave.Sine), 1f), (Noise(0.04f, 11), 0.35f)));

    /// <summary>An island changes hands: three notes going up, the island is yours.</summary>
    public static readonly SoundCue Capture = new(nameof(Capture), () => Notes(0.07f, Wave.Triangle, 523.25f, 659.25f, 783.99f));

    /// <summary>A coin reaches the coin counter: two bright notes.</summary>
    public static readonly SoundCue Coin = new(nameof(Coin), () => Notes(0.06f, Wave.Square, 987.77f, 1318.51f));

    /// <summary>Two soldiers fight: a scuffle, a noise burst over a low thump.</summary>
    public static readonly SoundCue Fight = new(nameof(Fight),
        () => Mix(0.16f, (Noise(0.16f, 23), 0.6f), (Sweep(0.12f, 220f, 90f, Wave.Square), 0.4f)));

    /// <summary>A soldier pops out of the game: a quick rising blip.</summary>
    public static readonly SoundCue Pop = new(nameof(Pop), () => Sweep(0.07f, 500f, 1300f, Wave.Sine));

    /// <summary>The level is won: a major arpeggio up to the octave, or the music's rising sting while it plays.</summary>
    public static readonly SoundCue Win = new(nameof(Win), () => Notes(0.12f, Wave.Triangle, 523.25f, 659.25f, 783.99f, 1046.5f), sting: true);

    /// <summary>The level is lost: falling minor notes, slower, or the music's falling sting while it plays.</summary>
    public static readonly SoundCue Loss = new(nameof(Loss), () => Notes(0.18f, Wave.Triangle, 392f, 311.13f, 261.63f), sting: false);

    /// <summary>An order is refused: two low buzzes, not that way.</summary>
    public static readonly SoundCue Refused = new(nameof(Refused), () => Notes(0.08f, Wave.Square, 155.56f, 0f, 155.56f));

    /// <summary>Every cue, in the order above.</summary>
    public static IReadOnlyList<SoundCue> All { get; } = new[] { FlagstoneLanding, Capture, Coin, Fight, Pop, Win, Loss, Refused };
}
