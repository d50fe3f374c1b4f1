using Varnhold.Platform.Core;

namespace Varnhold.Platform.Replays;

/// <summary>
/// A place in a replay that can be moved: forward frame by frame as it is watched, or to any frame
/// by playing the run headless from its launch (an engine cannot step back, so going back starts
/// it again). Every frame's state is checked against the hash recorded after it; the first frame
/// that does not match is where the recording parts from this game, and the cursor stops before
/// it: the frame that parted, and all after it, show a game that never happened.
/// </summary>
public sealed class ReplayCursor : IDisposable
{
    private readonly Func<IReplayRun> _launch;
    private IReplayRun _run;
    private int _checked;
    // Recorded time before each frame, and after the last.
    private readonly double[] _times;

    /// <param name="replay">The recording.</param>
    /// <param name="launch">Makes a fresh launch of the recorded run; called again for each way back.</param>
    public ReplayCursor(ReplayFile replay, Func<IReplayRun> launch)
    {
        Replay = replay;
        _launch = launch;
        _times = new double[replay.Frames.Count + 1];
        for (int i = 0; i < replay.Frames.Count; i++) _times[i + 1] = _times[i] + replay.Frames[i].DeltaTime;
        _run = launch();
        Start = Math.Min(replay.Header.WatchFrom ?? 0, replay.Frames.Count);
        SeekTo(Start);
    }

    public ReplayFile Replay { get; }

    /// <summary>The engine showing the current frame; another one after each way back.</summary>
    public Engine Engine => _run.Engine;

    /// <summary>Raised with the new engine when going back has started the run again.</summary>
    public event Action<Engine>? EngineReplaced;

    /// <summary>Frames played so far: the next frame to play is this one.</summary>
    public int Position { get; private set; }

    /// <summary>Where watching begins (the recording's own start, or where its level began).</summary>
    public int Start { get; }

    /// <summary>The frames of the recording.</summary>
    public int Count => Replay.Frames.Count;

    /// <summary>The replay's index of the first frame found to part from the recording, or -1 while none has.</summary>
    public int PartedAt { get; private set; } = -1;

    /// <summary>The last place that can be reached: the end, or the frame before the one that parted.</summary>
    public int End => PartedAt >= 0 ? PartedAt : Count;

    /// <summary>True once nothing more can be played.</summary>
    public bool AtEnd => Position >= End;

    /// <summary>Times the run was launched again to go back.</summary>
    public int Relaunches { get; private set; }

    /// <summary>Recorded time from the launch to <paramref name="position"/> (frames played), in seconds.</summary>
    public double TimeAt(int position) => _times[Math.Clamp(position, 0, Count)];

    /// <summary>The place (frames played) whose recorded time is nearest <paramref name="seconds"/> without passing it.</summary>
    public int PositionAt(double seconds)
    {
        int i = Array.BinarySearch(_times, seconds);
        return Math.Clamp(i >= 0 ? i : ~i - 1, 0, Count);
    }

    /// <summary>The recorded frame time of the next frame, or 0 at the end.</summary>
    public float NextFrameTime => AtEnd ? 0f : Replay.Frames[Position].DeltaTime;

    /// <summary>Plays the next frame; false at the end or when that frame parted from the recording (the cursor is then back before it).</summary>
    public bool Advance()
    {
        if (AtEnd) return false;
        int i = Position;
        ReplayPlayer.Step(_run.Engine, Replay.Frames[i], _run.Input, i);
        // A frame once found to match matches again when the run is played anew: the same launch and
        // input give the same state, so going back does not hash it twice.
        bool parted = _run.Input.FirstMismatch >= 0 || (i >= _checked && Replay.Hashes[i] is ulong want && _run.Engine.StateHash() != want);
        if (!parted)
        {
            Position = i + 1;
            _checked = Math.Max(_checked, Position);
            return true;
        }
        PartedAt = _run.Input.FirstMismatch >= 0 ? Math.Min(i, _run.Input.FirstMismatch) : i;
        _run.Engine.Log.Warning("The replay's frame " + (PartedAt + 1) + " of " + Count + " parted from its recording; watching stops before it");
        // The engine has played a frame that never happened: the frames before it are played again.
        Relaunch();
        while (Position < PartedAt) Forward();
        return false;
    }

    /// <summary>
    /// Moves to <paramref name="position"/> (frames played), kept between <see cref="Start"/> and
    /// <see cref="End"/>: ahead by playing on, back by launching the run again and playing to it.
    /// Stops early where the recording parts.
    /// </summary>
    public void SeekTo(int position)
    {
        int target = Math.Clamp(position, Math.Min(Start, End), End);
        if (target < Position) Relaunch();
        while (Position < target && Advance()) { }
    }

    // Plays a frame already known to match, without comparing it again.
    private void Forward()
    {
        ReplayPlayer.Step(_run.Engine, Replay.Frames[Position], _run.Input, Position);
        Position++;
    }

    private void Relaunch()
    {
        // Only one game lives at a time: the old one goes before the new one is made.
        _run.Dispose();
        _run = _launch();
        Position = 0;
        Relaunches++;
        EngineReplaced?.Invoke(_run.Engine);
    }

    public void Dispose() => _run.Dispose();
}
