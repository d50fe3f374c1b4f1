using Raylib_cs;
using Varnhold.Platform.Services;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// The real keyboard: the keys the game listens to, held and pressed since the last frame. Where
/// the window system's key events can be heard (<see cref="KeyEvents"/>), every stroke is given
/// in order (<see cref="KeySequence"/>); elsewhere raylib's state at the end of the frame is read.
/// </summary>
public sealed class RaylibKeySource : IKeySource, ITextSource
{
    private static readonly (Key key, KeyboardKey raylib)[] MAP =
    {
        (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
        (Key.F11, KeyboardKey.F11), (Key.F4, KeyboardKey.F4), (Key.M, KeyboardKey.M),
        (Key.Q, KeyboardKey.Q), (Key.W, KeyboardKey.W), (Key.E, KeyboardKey.E), (Key.A, KeyboardKey.A),
        (Key.D, KeyboardKey.D), (Key.Z, KeyboardKey.Z), (Key.X, KeyboardKey.X), (Key.C, KeyboardKey.C),
        (Key.Keypad1, KeyboardKey.Kp1), (Key.Keypad2, KeyboardKey.Kp2), (Key.Keypad3, KeyboardKey.Kp3),
        (Key.Keypad4, KeyboardKey.Kp4), (Key.Keypad6, KeyboardKey.Kp6), (Key.Keypad7, KeyboardKey.Kp7),
        (Key.Keypad8, KeyboardKey.Kp8), (Key.Keypad9, KeyboardKey.Kp9), (Key.KeypadEnter, KeyboardKey.KpEnter),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.LeftSuper, KeyboardKey.LeftSuper), (Key.RightSuper, KeyboardKey.RightSuper),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.N, KeyboardKey.N), (Key.S, KeyboardKey.S), (Key.Y, KeyboardKey.Y), (Key.F, KeyboardKey.F),
        (Key.F5, KeyboardKey.F5), (Key.Delete, KeyboardKey.Delete), (Key.Backspace, KeyboardKey.Backspace), (Key.F3, KeyboardKey.F3),
        (Key.Tab, KeyboardKey.Tab), (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.Period, KeyboardKey.Period), (Key.Comma, KeyboardKey.Comma), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.KeypadAdd, KeyboardKey.KpAdd), (Key.KeypadSubtract, KeyboardKey.KpSubtract),
        (Key.R, KeyboardKey.R),
    };

    /// <summary>The characters raylib queued since the last frame; control characters are left out.</summary>
    public string TakeTyped()
    {
        var typed = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) typed.Append(char.ConvertFromUtf32(c));
        return typed.ToString();
    }

    private readonly KeySequence _sequence = new();
    private readonly HashSet<int> _down = new(), _pressed = new();

    public void Sample(ISet<Key> down, ISet<Key> pressed)
    {
        if (KeyEvents.IsInstalled)
        {
            KeyEvents.Take(_sequence);
            _down.Clear();
            _pressed.Clear();
            _sequence.Next(_down, _pressed);
            _sequence.Settle(code => Raylib.IsKeyDown((KeyboardKey)code));
            foreach ((Key key, KeyboardKey raylib) in MAP)
            {
                if (_down.Contains((int)raylib)) down.Add(key);
                if (_pressed.Contains((int)raylib)) pressed.Add(key);
            }
            return;
        }
        foreach ((Key key, KeyboardKey raylib) in MAP)
        {
            if (Raylib.IsKeyDown(raylib)) down.Add(key);
            if (Raylib.IsKeyPressed(raylib)) pressed.Add(key);
        }
        // A key pressed and let go within one frame leaves raylib's key state as it was, so
        // IsKeyPressed misses it; raylib's queue of presses still holds it.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            foreach ((Key key, KeyboardKey raylib) in MAP)
                if ((int)raylib == code) pressed.Add(key);
    }
}
