using System.Globalization;
using System.Numerics;
using Varnhold.Platform.Services;

namespace Varnhold.Platform.Replays;

/// <summary>
/// Watching a recording: how the player's keys, gamepad and pointer move the <see cref="ReplayCursor"/>
/// (pause and play, slower and faster, a frame on, back to the start, seeking on the bar, leaving),
/// and how much of the recording real time plays at the chosen speed. The window draws what it
/// says; nothing here draws or reads a device, so a test can watch with scripted input.
/// </summary>
public sealed class ReplayWatch
{
    /// <summary>The speeds, slowest first; play starts at ×1.</summary>
    public static readonly float[] SPEEDS = { 0.25f, 0.5f, 1f, 2f, 4f, 8f };

    private const int NORMAL_SPEED = 2;

    /// <summary>The bar hides when the pointer has been still (and nothing was pressed) this long, in real seconds.</summary>
    public const double BAR_HIDES_AFTER_SECONDS = 2.5;

    /// <summary>How far the left and right keys (and the d-pad) seek while playing, in recorded seconds.</summary>
    public const double SEEK_STEP_SECONDS = 5;

    /// <summary>Frames played for one drawn frame at most; past it the picture falls behind rather than the window stalling.</summary>
    public const int MOST_FRAMES_PER_UPDATE = 64;

    /// <summary>What the window says where a recording parts from this game.</summary>
    public const string PARTED_NOTICE = "This recording was made by another version of the game; it stops here.";

    private double _budget;
    private double _still;
    private Vector2 _lastPointer;
    private bool _wasDown;
    private WatchBarPart _pressedOn;

    /// <param name="untilEnd">Plays at once at ×1 and asks to leave at the end.</param>
    public ReplayWatch(ReplayCursor cursor, bool untilEnd = false)
    {
        Cursor = cursor;
        UntilEnd = untilEnd;
        // Nothing has moved yet: the bar shows for a while, so the player sees it is there.
        _still = untilEnd ? BAR_HIDES_AFTER_SECONDS : 0;
    }

    public ReplayCursor Cursor { get; }

    public bool UntilEnd { get; }

    public bool Paused { get; private set; }

    public int SpeedIndex { get; private set; } = NORMAL_SPEED;

    public float Speed => SPEEDS[SpeedIndex];

    /// <summary>True once the player asked to leave (Escape, the gamepad's East), or the end came with <see cref="UntilEnd"/>.</summary>
    public bool LeaveAsked { get; private set; }

    /// <summary>While the track is dragged, the place the pointer points at; the cursor goes there when it is let go.</summary>
    public int? DragPosition { get; private set; }

    /// <summary>Whether the bar shows: after the pointer moved or a control was used, while paused or dragging, and where the recording stopped.</summary>
    public bool BarShown { get; private set; } = true;

    /// <summary>What the window says over the picture, or null.</summary>
    public string? Notice => Cursor.PartedAt >= 0 && Cursor.AtEnd ? PARTED_NOTICE : null;

    /// <summary>The place the bar shows: where the track is dragged to, else the cursor's.</summary>
    public int ShownPosition => DragPosition ?? Cursor.Position;

    /// <summary>"×2", "×0.25".</summary>
    public string SpeedText => "×" + Speed.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>"0:12.3 / 1:05.0": the shown place's time and the whole length, both from where watching begins.</summary>
    public string TimeText
    {
        get
        {
            double from = Cursor.TimeAt(Cursor.Start);
            return Clock(Cursor.TimeAt(ShownPosition) - from) + " / " + Clock(Cursor.TimeAt(Cursor.Count) - from);
        }
    }

    private static string Clock(double seconds)
    {
        // Counted in whole tenths, so 59.96 s reads 1:00.0 and never 0:60.0.
        long tenths = (long)Math.Round(Math.Max(0, seconds) * 10);
        return (tenths / 600).ToString(CultureInfo.InvariantCulture) + ":" + (tenths % 600 / 10).ToString("00", CultureInfo.InvariantCulture) + "." +
               (tenths % 10).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// One drawn frame: takes this frame's input, then plays as many recorded frames as
    /// <paramref name="realSeconds"/> cover at the chosen speed.
    /// </summary>
    /// <param name="bar">Where the bar lies in the window now.</param>
    public void Update(double realSeconds, KeyboardInput keys, GamepadInput pad, PointerSample pointer, WatchBarLayout bar)
    {
        _still += realSeconds;
        bool active = Keys(keys, pad);
        active |= Pointer(pointer, bar);
        if (active) _still = 0;
        Play(realSeconds);
        if (UntilEnd && Cursor.AtEnd) LeaveAsked = true;
        BarShown = _still < BAR_HIDES_AFTER_SECONDS || Paused || DragPosition is not null || Notice is not null ||
                   bar.Bar.Contains(pointer.Position);
    }

    private bool Keys(KeyboardInput keys, GamepadInput pad)
    {
        bool used = false;
        if (keys.WasPressed(Key.Escape) || pad.WasPressed(GamepadButton.East))
        {
            LeaveAsked = true;
            return true;
        }
        if (keys.WasPressed(Key.Space) || pad.WasPressed(GamepadButton.South)) { TogglePause(); used = true; }
        if (keys.WasPressed(Key.Minus) || keys.WasPressed(Key.KeypadSubtract) || keys.WasPressed(Key.Down) || pad.WasPressed(GamepadButton.DpadDown))
        {
            Slower();
            used = true;
        }
        if (keys.WasPressed(Key.Equal) || keys.WasPressed(Key.KeypadAdd) || keys.WasPressed(Key.Up) || pad.WasPressed(GamepadButton.DpadUp))
        {
            Faster();
            used = true;
        }
        if (keys.WasPressed(Key.Home) || pad.WasPressed(GamepadButton.Back)) { ToStart(); used = true; }
        bool right = keys.WasPressed(Key.Right) || pad.WasPressed(GamepadButton.DpadRight);
        if (keys.WasPressed(Key.Period) || (right && Paused)) { StepFrame(); used = true; }
        else if (right) { SeekBy(SEEK_STEP_SECONDS); used = true; }
        if (keys.WasPressed(Key.Left) || pad.WasPressed(GamepadButton.DpadLeft)) { SeekBy(-SEEK_STEP_SECONDS); used = true; }
        return used;
    }

    private bool Pointer(PointerSample pointer, WatchBarLayout bar)
    {
        bool moved = pointer.Position != _lastPointer;
        _lastPointer = pointer.Position;
        bool pressed = pointer.IsDown && !_wasDown, released = !pointer.IsDown && _wasDown;
        _wasDown = pointer.IsDown;
        // The pointer reaching the bar shows it, so a press there acts even when it was hidden a moment before.
        if (pressed) _pressedOn = bar.HitTest(pointer.Position);
        if (_pressedOn == WatchBarPart.Track && pointer.IsDown)
            DragPosition = bar.PositionAt(pointer.Position.X, Cursor.Start, Cursor.Count);
        if (released)
        {
            WatchBarPart on = bar.HitTest(pointer.Position);
            if (_pressedOn == WatchBarPart.Track && DragPosition is not null)
            {
                DragPosition = null;
                SeekTo(bar.PositionAt(pointer.Position.X, Cursor.Start, Cursor.Count));
            }
            else if (on == _pressedOn)
            {
                switch (on)
                {
                    case WatchBarPart.Start: ToStart(); break;
                    case WatchBarPart.PlayPause: TogglePause(); break;
                    case WatchBarPart.Slower: Slower(); break;
                    case WatchBarPart.Faster: Faster(); break;
                }
            }
            _pressedOn = WatchBarPart.None;
        }
        return moved || pointer.IsDown || released;
    }

    /// <summary>Pauses, or plays on; at the end, plays again from the start.</summary>
    public void TogglePause()
    {
        if (Paused && Cursor.AtEnd && Cursor.PartedAt < 0) ToStart();
        Paused = !Paused;
        _budget = 0;
    }

    public void Slower() => SpeedIndex = Math.Max(0, SpeedIndex - 1);

    public void Faster() => SpeedIndex = Math.Min(SPEEDS.Length - 1, SpeedIndex + 1);

    /// <summary>Back to where watching begins.</summary>
    public void ToStart() => SeekTo(Cursor.Start);

    /// <summary>One frame on, pausing first.</summary>
    public void StepFrame()
    {
        Paused = true;
        Cursor.Advance();
    }

    /// <summary>Goes to <paramref name="position"/> (frames played), headless, and shows it.</summary>
    public void SeekTo(int position)
    {
        Cursor.SeekTo(position);
        _budget = 0;
    }

    private void SeekBy(double seconds) => SeekTo(Cursor.PositionAt(Cursor.TimeAt(Cursor.Position) + seconds));

    private void Play(double realSeconds)
    {
        if (Paused || DragPosition is not null || Cursor.AtEnd)
        {
            _budget = 0;
            if (Cursor.AtEnd && !UntilEnd) Paused = true;
            return;
        }
        _budget += realSeconds * Speed;
        int played = 0;
        while (!Cursor.AtEnd && _budget >= Cursor.NextFrameTime && played < MOST_FRAMES_PER_UPDATE)
        {
            _budget -= Cursor.NextFrameTime;
            if (!Cursor.Advance()) break;
            played++;
        }
        if (played == MOST_FRAMES_PER_UPDATE) _budget = 0;
    }
}
