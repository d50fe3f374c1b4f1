namespace Varnhold.App;

/// <summary>
/// How a bot's run is set up: the data folder, the seed, the screen the camera projects to, the
/// longest game time, whether the bot stays idle, its reaction time (0: the plain bot), its
/// threads and its hash stream.
/// </summary>
public sealed record AutoplaySettings(string DataFolder, int Seed, int ScreenWidth, int ScreenHeight, double MaxSeconds, bool Idle, double Reaction = 0)
{
    /// <summary>Threads for the physics and the side-by-side updates, used whatever the level's size; null leaves the game's own choice.</summary>
    public int? Threads { get; init; }

    /// <summary>Writes the state hash every this many frames to <see cref="Hashes"/>; 0 writes none.</summary>
    public int HashEvery { get; init; }

    /// <summary>Where the hash stream goes.</summary>
    public TextWriter? Hashes { get; init; }
}
