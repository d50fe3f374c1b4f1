using Varnhold.Platform.Core;

namespace Varnhold.Platform.Replays;

/// <summary>
/// Drives an engine from a replay's frames: each frame sets the recorded screen size and pause,
/// and is stepped by its recorded frame time (not the fixed step) with its recorded pointer,
/// keys and gamepad. After each frame the engine's state hash is compared with the one recorded there.
/// </summary>
public static class ReplayPlayer
{
    /// <summary>
    /// Plays the replay's frame <paramref name="index"/> as recorded: its screen size and pause set,
    /// its input given through <paramref name="pointer"/>, stepped by its own frame time.
    /// </summary>
    public static void Step(Engine engine, ReplayFrame frame, ReplayPointer pointer, int index)
    {
        pointer.Index = index;
        engine.Screen.Width = frame.ScreenWidth;
        engine.Screen.Height = frame.ScreenHeight;
        engine.Paused = frame.Paused;
        engine.Frame(frame.DeltaTime);
    }

    /// <summary>Plays every frame; says in the log where the run parted from the recording, if it did.</summary>
    /// <param name="afterFrame">Called after each frame (the report's hashes every so many frames).</param>
    /// <param name="input">The input to play through, when the caller needs it before the first frame (its window's focus); else made here.</param>
    public static ReplayCheck Play(Engine engine, ReplayFile replay, Action? afterFrame = null, ReplayPointer? input = null)
    {
        ReplayPointer pointer = input ?? new ReplayPointer(replay.Frames);
        engine.PointerSource = pointer;
        engine.KeySource = pointer;
        engine.GamepadSource = pointer;
        int compared = 0, parted = -1, partedFrame = 0;
        double partedTime = 0;
        ulong? recorded = null, played = null;
        for (int i = 0; i < replay.Frames.Count; i++)
        {
            Step(engine, replay.Frames[i], pointer, i);
            afterFrame?.Invoke();
            if (replay.Hashes[i] is not ulong want) continue;
            compared++;
            if (parted >= 0) continue;
            ulong have = engine.StateHash();
            if (have == want && pointer.FirstMismatch < 0) continue;
            parted = pointer.FirstMismatch >= 0 ? pointer.FirstMismatch : i;
            partedFrame = engine.Time.FrameCount;
            partedTime = engine.Time.TimeAsDouble;
            if (parted == i)
            {
                recorded = want;
                played = have;
            }
        }
        engine.Paused = false;
        if (pointer.FirstMismatch >= 0)
            engine.Log.Warning("The replay's frame " + (pointer.FirstMismatch + 1) + " was recorded at engine frame " +
                               replay.Frames[pointer.FirstMismatch].Frame + " but played at " + pointer.MismatchEngineFrame +
                               "; the run has parted from the recording from there");
        else if (parted >= 0)
            engine.Log.Warning("The replay's frame " + (parted + 1) + " left the game in another state than recorded (hash " +
                               StateHasher.Format(played!.Value) + ", recorded " + StateHasher.Format(recorded!.Value) +
                               "); the run has parted from the recording from there");
        if (parted < 0 && pointer.FirstMismatch >= 0)
        {
            parted = pointer.FirstMismatch;
            partedFrame = pointer.MismatchEngineFrame;
        }
        return new ReplayCheck(replay.Frames.Count, compared)
        {
            PartedAt = parted,
            PartedEngineFrame = partedFrame,
            PartedTime = partedTime,
            RecordedHash = recorded,
            PlayedHash = played,
        };
    }
}
