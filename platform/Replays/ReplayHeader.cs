namespace Varnhold.Platform.Replays;

/// <summary>
/// What a replay needs besides its frames to start the run again: how it was launched (build
/// index or side scene), the seed, whether analytics were on, the screen size the engine was made
/// with, and the save file as it was before the first frame. Nothing that depends on where the
/// data folder was.
/// </summary>
public sealed record ReplayHeader
{
    /// <summary>The first line of every replay file says what it is and in which version.</summary>
    public const string FORMAT = "varnhold-replay";
    public const int VERSION = 2;

    /// <summary>The first version, which held the pointer alone; it is still read.</summary>
    public const int POINTER_ONLY_VERSION = 1;

    /// <summary>When the run started, UTC, as written in the file (ISO 8601).</summary>
    public string Started { get; init; } = "";

    /// <summary>The build index asked for on the command line; null launches as the game does.</summary>
    public int? Level { get; init; }

    /// <summary>A side scene played instead of the game; null for the game.</summary>
    public string? Scene { get; init; }

    public int Seed { get; init; }
    public bool Analytics { get; init; } = true;
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;

    /// <summary>The opponent's strength the player had set, by name (it changes how the game plays).</summary>
    public string Difficulty { get; init; } = "Normal";

    /// <summary>The interface's scale the player had set (it moves the buttons the pointer hits).</summary>
    public float UiScale { get; init; } = 1f;

    /// <summary>Whether the window losing the focus pauses, as the player had set (a pause changes what the clicks after it do).</summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>The side colours the player had set, by name.</summary>
    public string Palette { get; init; } = "Standard";

    /// <summary>The version the file was written in.</summary>
    public int Version { get; init; } = VERSION;

    /// <summary>The save file's text before the run, or null when there was none.</summary>
    public string? Save { get; init; }

    /// <summary>Whether the lose card may offer the relaxed opponent (the player's setting).</summary>
    public bool OfferRelaxed { get; init; } = true;

    /// <summary>The losses-in-a-row file the run started with, as text; null when there was none.</summary>
    public string? Streaks { get; init; }

    /// <summary>The armoury file the run started with (the looks bought and worn), as text; null when there was none.</summary>
    public string? Armoury { get; init; }

    /// <summary>
    /// Where watching begins, in frames played from the launch: a level's best run is kept with the
    /// whole run before it (the replay needs it to come out the same) and is watched from the frame
    /// its level began. Null for a recording watched from its start.
    /// </summary>
    public int? WatchFrom { get; init; }
}
