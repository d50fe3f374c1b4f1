namespace Varnhold.Platform.Services;

/// <summary>The keys the game listens to; the window maps the real keyboard onto these.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    F11,
    F4,
    M,
    Q,
    W,
    E,
    A,
    D,
    Z,
    X,
    C,
    Keypad1,
    Keypad2,
    Keypad3,
    Keypad4,
    Keypad6,
    Keypad7,
    Keypad8,
    Keypad9,
    KeypadEnter,
    LeftAlt,
    RightAlt,
    LeftSuper,
    RightSuper,
    F3,
}
