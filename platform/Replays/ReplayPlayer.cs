using Varnhold.Platform.Core;

namespace Varnhold.Platform.Replays;

/// <summary>
/// Drives an engine from a replay's frames: each frame sets the recorded screen size and pause,
/// and is stepped by its recorded frame time (not the fixed step) with its recorded pointer,
/// keys and gamepad.
/// </summary>
public static class ReplayPlayer
{
    /// <summary>Plays every frame; says in the log where the run parted from the recording, if it did.</summary>
    /// <param name="input">The input to play through, when the caller needs it before the first frame (its window's focus); else made here.</param>
    public static ReplayPointer Play(Engine engine, ReplayFile replay, ReplayPointer? input = null)
    {
        ReplayPointer pointer = input ?? new ReplayPointer(replay.Frames);
        engine.PointerSource = pointer;
        engine.KeySource = pointer;
        engine.GamepadSource = pointer;
        for (int i = 0; i < replay.Frames.Count; i++)
        {
            ReplayFrame f = replay.Frames[i];
            pointer.Index = i;
            engine.Screen.Width = f.ScreenWidth;
            engine.Screen.Height = f.ScreenHeight;
            engine.Paused = f.Paused;
            engine.Frame(f.DeltaTime);
        }
        engine.Paused = false;
        if (pointer.FirstMismatch >= 0)
            engine.Log.Warning("The replay's frame " + (pointer.FirstMismatch + 1) + " was recorded at engine frame " +
                               replay.Frames[pointer.FirstMismatch].Frame + " but played at " + pointer.MismatchEngineFrame +
                               "; the run has parted from the recording from there");
        return pointer;
    }
}
