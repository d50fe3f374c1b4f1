namespace Varnhold.Platform.Core;

/// <summary>Game time as the behaviours see it.</summary>
public sealed class GameTime
{
    internal double _time;
    internal double _fixedTime;
    internal bool _inFixedStep;
    private float _deltaTime;

    /// <summary>The fixed physics step, 0.02 s.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Seconds of this frame, or the fixed step inside a physics-step callback.</summary>
    public float DeltaTime => _inFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Seconds of game time since the engine started.</summary>
    public float Time => _inFixedStep ? (float)_fixedTime : (float)_time;

    /// <summary>Seconds since start as a double, for reports and long runs.</summary>
    public double TimeAsDouble => _time;

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>Real seconds since the engine started, whatever the frame step.</summary>
    public double RealTimeSinceStartup => _clock.Elapsed.TotalSeconds;

    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    internal void BeginFrame(float dt)
    {
        _deltaTime = dt;
        _time += dt;
        FrameCount++;
    }
}
