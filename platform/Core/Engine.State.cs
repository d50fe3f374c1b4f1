namespace Varnhold.Platform.Core;

public sealed partial class Engine
{
    /// <summary>The game's part of <see cref="StateHash"/>; null hashes the engine's own state alone.</summary>
    public IStateHashPart? GameStateHash { get; set; }

    /// <summary>
    /// A hash of the state after the last frame: the frame count and game time (bits of the
    /// clock and of the fixed step's accumulator), the scene, the random generator's state, every physics body's pose and motion bit for bit, and the
    /// game's part. Objects that only show (a pause menu, the interface) are left out, so that a
    /// window's run and its replay headless compare alike. The same level, seed and inputs give the same hash after every frame, on any
    /// number of threads; replays and <c>simulate --hash-every</c> compare it frame by frame.
    /// </summary>
    public ulong StateHash()
    {
        var h = new StateHasher();
        h.Add(Time.FrameCount);
        h.Add(Time._time);
        h.Add(Time._fixedTime);
        h.Add(_accumulator);
        h.Add(Scenes.ActiveScene.BuildIndex);
        Random.AddStateTo(ref h);
        Physics.AddStateTo(ref h);
        GameStateHash?.AddStateTo(this, ref h);
        return h.Value;
    }
}
