using System.Globalization;
using System.Text.Json;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Platform.Replays;

/// <summary>
/// Records a run's input frame by frame so that it can be played again headless. It stands
/// between the engine and the real sources of the pointer, the keys and the gamepad: the engine
/// reads them through it, and the run is stepped through <see cref="Frame"/> so that each frame's
/// input is kept with the frame time it was stepped by. Frames are kept in a buffer made once and written out every
/// <see cref="FLUSH_EVERY_FRAMES"/> frames, so a crash loses at most a few seconds and a
/// running game allocates nothing for its recording.
/// </summary>
public sealed class ReplayRecorder : IPointerSource, IKeySource, ITextSource, IGamepadSource, IDisposable
{
    /// <summary>About five seconds at 60 frames a second.</summary>
    public const int FLUSH_EVERY_FRAMES = 300;

    /// <summary>
    /// The most frames one recording holds: an hour at 60 frames a second, as many as
    /// <see cref="ReplayFile"/> reads back. A longer run stops being recorded there, and says so.
    /// </summary>
    public const int MAX_FRAMES = ReplayFile.MAX_FRAMES;

    // The longest frame line: fifteen numbers, none longer than a float's shortest round trip or a 64-bit mask.
    private const int LINE_BYTES = 320;

    private readonly Engine _engine;
    private readonly Stream _output;
    private readonly bool _ownsOutput;
    private readonly ReplayFrame[] _pending = new ReplayFrame[FLUSH_EVERY_FRAMES];
    // The state hash after each pending frame, written on a line of its own after the frame's.
    private readonly ulong[] _pendingHash = new ulong[FLUSH_EVERY_FRAMES];
    private readonly bool[] _pendingHashed = new bool[FLUSH_EVERY_FRAMES];
    private int _sampledAt = -1;
    private readonly byte[] _line = new byte[LINE_BYTES];
    private int _pendingCount;
    private float _frameTime;
    private bool _pausedAtStart;
    private bool _inFrame;
    private bool _disposed;
    // This frame's keys and gamepad as the engine reads them, added to its record when the frame is over.
    private ulong _keysDown, _keysPressed;
    private GamepadSample _pad;

    /// <summary>Starts a recording on <paramref name="output"/>, writing the header at once.</summary>
    public ReplayRecorder(Engine engine, ReplayHeader header, Stream output, bool ownsOutput = true)
    {
        _engine = engine;
        _output = output;
        _ownsOutput = ownsOutput;
        try
        {
            WriteHeader(header);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop("the file could not be written (" + e.Message + ")");
        }
    }

    /// <summary>Why recording stopped before the run ended (a write failed, the disk is full, the frame limit), or null while it goes on.</summary>
    public string? StoppedBecause { get; private set; }

    /// <summary>Raised once, with the reason, when the recording stops before the run ends.</summary>
    public event Action<string>? Stopped;

    // A recording that cannot be written stops; the run it records plays on.
    private void Stop(string why)
    {
        if (StoppedBecause is not null) return;
        StoppedBecause = why;
        _pendingCount = 0;
        _engine.Log.Warning("The recording of this run stopped after " + FramesRecorded + " frames: " + why + "; the game goes on unrecorded.");
        Stopped?.Invoke(why);
    }

    /// <summary>Where the pointer really comes from: the mouse in a window, a scripted pointer headless.</summary>
    public IPointerSource Source { get; set; } = new ScriptedPointer();

    /// <summary>Where the keys really come from.</summary>
    public IKeySource KeySource { get; set; } = new ScriptedKeys();

    /// <summary>Where the gamepad really comes from.</summary>
    public IGamepadSource GamepadSource { get; set; } = new ScriptedGamepad();

    /// <summary>Whether the window has the keyboard focus, read with the pointer (the game pauses when it goes).</summary>
    public Func<bool> Focused { get; set; } = () => true;

    /// <summary>Puts the recorder between <paramref name="engine"/> and the input sources it has now.</summary>
    public void Attach(Engine engine)
    {
        if (!ReferenceEquals(engine.PointerSource, this)) Source = engine.PointerSource;
        if (!ReferenceEquals(engine.KeySource, this)) KeySource = engine.KeySource;
        if (!ReferenceEquals(engine.GamepadSource, this)) GamepadSource = engine.GamepadSource;
        engine.PointerSource = this;
        engine.KeySource = this;
        engine.GamepadSource = this;
    }

    /// <summary>Frames recorded so far.</summary>
    public int FramesRecorded { get; private set; }

    /// <summary>Frames the engine ran without going through <see cref="Frame"/>; they could not be recorded and a replay will part from the run there.</summary>
    public int FramesMissed { get; private set; }

    /// <summary>Runs one engine frame of <paramref name="deltaTime"/> seconds and records it.</summary>
    public void Frame(float deltaTime)
    {
        _frameTime = deltaTime;
        _pausedAtStart = _engine.Paused;
        _inFrame = true;
        _sampledAt = -1;
        _keysDown = _keysPressed = 0;
        _pad = default;
        try
        {
            _engine.Frame(deltaTime);
        }
        finally
        {
            _inFrame = false;
        }
        if (_sampledAt >= 0)
        {
            // The keys and the gamepad are read after the pointer, so they join the frame's record here;
            // and the state the frame left, for a replay to compare with frame by frame.
            _pending[_sampledAt] = _pending[_sampledAt] with
            {
                KeysDown = _keysDown, KeysPressed = _keysPressed,
                PadDown = _pad.Down, PadPressed = _pad.Pressed, StickX = _pad.StickX, StickY = _pad.StickY,
            };
            _pendingHash[_sampledAt] = _engine.StateHash();
            _pendingHashed[_sampledAt] = true;
        }
        if (_pendingCount == _pending.Length) Flush();
    }

    /// <summary>Read by the engine after the pointer: passes the real keys on and keeps them.</summary>
    void IKeySource.Sample(ISet<Key> down, ISet<Key> pressed)
    {
        KeySource.Sample(down, pressed);
        if (!_inFrame) return;
        _keysDown |= Mask(down);
        _keysPressed |= Mask(pressed);
    }

    private static ulong Mask(ISet<Key> keys)
    {
        ulong mask = 0;
        if (keys.Count == 0) return mask;
        // The engine hands its own hash sets, whose enumerator allocates nothing; any other set is walked all the same.
        if (keys is HashSet<Key> set)
            foreach (Key k in set) mask |= 1UL << (int)k;
        else
            foreach (Key k in keys) mask |= 1UL << (int)k;
        return mask;
    }

    /// <summary>Typed text goes through unrecorded: only the level editor reads it, and the game's runs are what replays hold.</summary>
    string ITextSource.TakeTyped() => KeySource is ITextSource text ? text.TakeTyped() : "";

    /// <summary>Read by the engine after the keys: passes the real gamepad on and keeps it.</summary>
    GamepadSample IGamepadSource.Sample()
    {
        GamepadSample s = GamepadSource.Sample();
        if (_inFrame) _pad = s;
        return s;
    }

    /// <summary>Read by the engine at the start of each frame: passes the real pointer on and keeps it.</summary>
    public PointerSample Sample(int frame)
    {
        PointerSample s = Source.Sample(frame);
        if (!_inFrame || _disposed)
        {
            FramesMissed++;
            return s;
        }
        if (StoppedBecause is not null) return s;
        if (FramesRecorded >= MAX_FRAMES)
        {
            Flush();
            Stop("it reached " + MAX_FRAMES + " frames, the most a replay holds");
            return s;
        }
        // A second read in one frame (never the engine's way) must not run past the buffer.
        if (_pendingCount == _pending.Length) Flush();
        _sampledAt = _pendingCount;
        _pendingHashed[_pendingCount] = false;
        _pending[_pendingCount++] = new ReplayFrame(frame, _frameTime, s.Position.X, s.Position.Y, s.IsDown,
            _engine.Screen.Width, _engine.Screen.Height, _pausedAtStart, s.SecondaryPressed, Focused());
        FramesRecorded++;
        return s;
    }

    /// <summary>Writes the frames kept so far to the file and pushes them to the disk.</summary>
    public void Flush()
    {
        if (_disposed || StoppedBecause is not null) return;
        try
        {
            for (int i = 0; i < _pendingCount; i++)
            {
                WriteFrame(_pending[i]);
                if (_pendingHashed[i]) WriteHash(_pendingHash[i]);
            }
            _pendingCount = 0;
            _sampledAt = -1;
            _output.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Stop("the file could not be written (" + e.Message + ")");
        }
    }

    /// <summary>Writes what is left and closes the file.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Flush();
        _disposed = true;
        if (!_ownsOutput) return;
        try
        {
            _output.Dispose();
        }
        catch (IOException)
        {
            // Only buffered bytes of a recording that already stopped can fail here.
        }
    }

    private void WriteHeader(ReplayHeader header)
    {
        using (var json = new Utf8JsonWriter(_output))
        {
            json.WriteStartObject();
            json.WriteString("format", ReplayHeader.FORMAT);
            json.WriteNumber("version", ReplayHeader.VERSION);
            json.WriteString("started", header.Started);
            if (header.Level is int level) json.WriteNumber("level", level);
            else json.WriteNull("level");
            if (header.Scene is null) json.WriteNull("scene");
            else json.WriteString("scene", header.Scene);
            json.WriteNumber("seed", header.Seed);
            json.WriteBoolean("analytics", header.Analytics);
            json.WriteStartArray("screen");
            json.WriteNumberValue(header.ScreenWidth);
            json.WriteNumberValue(header.ScreenHeight);
            json.WriteEndArray();
            json.WriteString("difficulty", header.Difficulty);
            json.WriteNumber("uiScale", header.UiScale);
            json.WriteBoolean("pauseOnFocusLoss", header.PauseOnFocusLoss);
            json.WriteString("palette", header.Palette);
            if (header.Save is null) json.WriteNull("save");
            else json.WriteString("save", header.Save);
            json.WriteBoolean("offerRelaxed", header.OfferRelaxed);
            if (header.Streaks is not null) json.WriteString("streaks", header.Streaks);
            if (header.Armoury is not null) json.WriteString("armoury", header.Armoury);
            json.WriteEndObject();
        }
        _output.WriteByte((byte)'\n');
        _output.Flush();
    }

    private void WriteFrame(in ReplayFrame f)
    {
        Span<byte> line = _line;
        int n = 0;
        CultureInfo inv = CultureInfo.InvariantCulture;
        n += Put(f.Frame.TryFormat(line[n..], out int w, default, inv), w);
        line[n++] = (byte)' ';
        n += Put(f.DeltaTime.TryFormat(line[n..], out w, default, inv), w);
        line[n++] = (byte)' ';
        n += Put(f.X.TryFormat(line[n..], out w, default, inv), w);
        line[n++] = (byte)' ';
        n += Put(f.Y.TryFormat(line[n..], out w, default, inv), w);
        line[n++] = (byte)' ';
        line[n++] = (byte)('0' + (f.IsDown ? 1 : 0) + (f.SecondaryPressed ? 2 : 0));
        line[n++] = (byte)' ';
        n += Put(f.ScreenWidth.TryFormat(line[n..], out w, default, inv), w);
        line[n++] = (byte)' ';
        n += Put(f.ScreenHeight.TryFormat(line[n..], out w, default, inv), w);
        line[n++] = (byte)' ';
        line[n++] = f.Paused ? (byte)'1' : (byte)'0';
        line[n++] = (byte)' ';
        line[n++] = f.Focused ? (byte)'1' : (byte)'0';
        line[n++] = (byte)' ';
        n += Put(f.KeysDown.TryFormat(line[n..], out w, default, inv), w);
        line[n++] = (byte)' ';
        n += Put(f.KeysPressed.TryFormat(line[n..], out w, default, inv), w);
        line[n++] = (byte)' ';
        n += Put(f.PadDown.TryFormat(line[n..], out w, default, inv), w);
        line[n++] = (byte)' ';
        n += Put(f.PadPressed.TryFormat(line[n..], out w, default, inv), w);
        line[n++] = (byte)' ';
        n += Put(f.StickX.TryFormat(line[n..], out w, default, inv), w);
        line[n++] = (byte)' ';
        n += Put(f.StickY.TryFormat(line[n..], out w, default, inv), w);
        line[n++] = (byte)'\n';
        _output.Write(line[..n]);
    }

    /// <summary>"h" and the frame's state hash in 16 hex digits, on the line after its frame.</summary>
    private void WriteHash(ulong hash)
    {
        Span<byte> line = _line;
        line[0] = (byte)'h';
        line[1] = (byte)' ';
        int n = 2 + Put(hash.TryFormat(line[2..], out int w, "x16", CultureInfo.InvariantCulture), w);
        line[n++] = (byte)'\n';
        _output.Write(line[..n]);
    }

    private static int Put(bool written, int count) =>
        written ? count : throw new InvalidOperationException("A replay frame did not fit its line buffer.");
}
