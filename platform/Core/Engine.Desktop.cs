using Varnhold.Platform.Services;
using Varnhold.Platform.Settings;

namespace Varnhold.Platform.Core;

// What a desktop player adds to a phone game's engine: keys, settings and sound cues.
public sealed partial class Engine
{
    /// <summary>The keys the frame reads; the window sets the real keyboard, tests a <see cref="ScriptedKeys"/>.</summary>
    public IKeySource KeySource { get; set; } = new ScriptedKeys();

    /// <summary>This frame's keys.</summary>
    public KeyboardInput Keys { get; } = new();

    /// <summary>The gamepad the frame reads; the window sets the first real pad, tests a <see cref="ScriptedGamepad"/>.</summary>
    public IGamepadSource GamepadSource { get; set; } = new ScriptedGamepad();

    /// <summary>This frame's gamepad.</summary>
    public GamepadInput Gamepad { get; } = new();

    /// <summary>Whole frames the window runs for each picture it draws at double speed.</summary>
    public const int FAST_FRAMES_PER_DRAW = 2;

    /// <summary>The player holds the fast-march key or button this frame.</summary>
    public bool FastHeld { get; set; }

    /// <summary>The HUD's fast-march toggle is on.</summary>
    public bool FastToggled { get; set; }

    /// <summary>
    /// Engine frames the window runs before it draws the next picture: two at double speed, each a
    /// whole frame of its own time, so the game is the same as at normal speed, only sooner.
    /// </summary>
    public int FramesPerDraw => (FastHeld || FastToggled) && !Paused ? FAST_FRAMES_PER_DRAW : 1;

    /// <summary>
    /// The frames between two pictures: <see cref="FramesPerDraw"/> whole frames of
    /// <paramref name="step"/> seconds each, through <paramref name="frame"/> (a recorder's) or
    /// else the engine's own.
    /// </summary>
    public void RunDrawnFrame(float step, Action<float>? frame = null)
    {
        int frames = FramesPerDraw;
        for (int i = 0; i < frames; i++)
        {
            if (frame is null) Frame(step);
            else frame(step);
        }
    }

    /// <summary>The player's settings; the defaults until the program loads the saved ones.</summary>
    public GameSettings Settings { get; set; } = new();

    /// <summary>The game's sound effects, asked for by name.</summary>
    public SoundCues Sounds { get; } = new();

    /// <summary>The music the game wants played.</summary>
    public MusicCues Music { get; } = new();

    /// <summary>
    /// Raised every frame once the pointer, the keys, the gamepad and the interface's buttons have been read,
    /// before anything steps, also while the game is paused: the place for keys that pause,
    /// resume and switch the window.
    /// </summary>
    public event Action? InputRead;

    private void ReadKeys()
    {
        Keys.Read(KeySource);
        Gamepad.Read(GamepadSource);
        try
        {
            InputRead?.Invoke();
        }
        catch (Exception e)
        {
            // As with a behaviour's hook: logged, and the frame goes on.
            Log.Error(e.GetType().Name + ": " + e.Message + " in a key handler\n" + e.StackTrace);
        }
    }
}
