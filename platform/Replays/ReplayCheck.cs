namespace Varnhold.Platform.Replays;

/// <summary>
/// How a replay's run compared with its recording: how many frames were played and how many of
/// them had a recorded state hash to compare with, and the first frame where the run parted from
/// the recording (its state hash differed, or it was read at another engine frame), if any.
/// </summary>
public sealed record ReplayCheck(int FramesPlayed, int FramesCompared)
{
    /// <summary>The replay's index (from 0) of the first frame where the run parted, or -1.</summary>
    public int PartedAt { get; init; } = -1;

    /// <summary>The engine's frame count and game time after the parted frame.</summary>
    public int PartedEngineFrame { get; init; }
    public double PartedTime { get; init; }

    /// <summary>The hash recorded after the parted frame and the one the replay made there; null where there was none to compare.</summary>
    public ulong? RecordedHash { get; init; }
    public ulong? PlayedHash { get; init; }

    public bool Parted => PartedAt >= 0;
}
