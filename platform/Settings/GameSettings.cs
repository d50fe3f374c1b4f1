namespace Varnhold.Platform.Settings;

/// <summary>
/// What the player chose, kept between runs in <c>settings.json</c> in the config folder. Every
/// value has a default a first run starts from; the window's place is unset until it is saved.
/// </summary>
public sealed class GameSettings
{
    public const int DEFAULT_WINDOW_WIDTH = 540;
    public const int DEFAULT_WINDOW_HEIGHT = 960;
    public const float DEFAULT_VOLUME = 0.8f;
    public const float DEFAULT_MUSIC_VOLUME = 0.6f;
    public const float MIN_UI_SCALE = 0.5f;
    public const float MAX_UI_SCALE = 2f;
    public const int DEFAULT_FRAME_CAP = 60;
    public const int MIN_FRAME_CAP = 30;
    public const int MAX_FRAME_CAP = 1000;

    /// <summary>The window's width in logical pixels when it is not fullscreen.</summary>
    public int WindowWidth { get; set; } = DEFAULT_WINDOW_WIDTH;

    /// <summary>The window's height in logical pixels when it is not fullscreen.</summary>
    public int WindowHeight { get; set; } = DEFAULT_WINDOW_HEIGHT;

    /// <summary>The window's left edge on the desktop; null lets the system place it.</summary>
    public int? WindowX { get; set; }

    /// <summary>The window's top edge on the desktop; null lets the system place it.</summary>
    public int? WindowY { get; set; }

    /// <summary>The game covers its monitor.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>The game pauses when its window loses the focus.</summary>
    public bool PauseOnFocusLoss { get; set; } = true;

    /// <summary>The colours of the two sides.</summary>
    public SidePalette Palette { get; set; } = SidePalette.Standard;

    /// <summary>
    /// Frames a second the window is held to while the game runs: 30 to 1000, or 0 to follow the
    /// display's refresh (vertical sync).
    /// </summary>
    public int FrameCap { get; set; } = DEFAULT_FRAME_CAP;

    /// <summary>
    /// Edges are smoothed by the antialiasing pass. On by default; with a software renderer at a
    /// large window the pass is a good part of every frame, and a player may trade it for speed.
    /// </summary>
    public bool Antialias { get; set; } = true;

    /// <summary>How much of the picture the window may give up to keep the frame rate; Auto by default.</summary>
    public RenderQuality Quality { get; set; } = RenderQuality.Auto;

    /// <summary>The frame-time figures (frames a second, milliseconds a frame, draw calls) shown in a corner; F3 toggles them.</summary>
    public bool ShowFrameStats { get; set; }

    /// <summary>The sound effects' loudness, 0 (silent) to 1.</summary>
    public float Volume { get; set; } = DEFAULT_VOLUME;

    /// <summary>The music's loudness, 0 (silent) to 1, apart from the effects'.</summary>
    public float MusicVolume { get; set; } = DEFAULT_MUSIC_VOLUME;

    /// <summary>No sound at all, music or effects, whatever the volumes (M toggles it).</summary>
    public bool Muted { get; set; }

    /// <summary>How hard the opponent plays.</summary>
    public Difficulty Difficulty { get; set; } = Difficulty.Normal;

    /// <summary>After three losses in a row on a level, the lose card offers that level against the relaxed opponent.</summary>
    public bool OfferRelaxed { get; set; } = true;

    /// <summary>The interface's size on top of the window's own scaling, 0.5 to 2.</summary>
    public float UiScale { get; set; } = 1f;

    /// <summary>The loudness effects are played at: 0 when muted.</summary>
    public float EffectiveVolume => Muted ? 0f : Math.Clamp(Volume, 0f, 1f);

    /// <summary>The loudness music is played at before it is ducked: 0 when muted.</summary>
    public float EffectiveMusicVolume => Muted ? 0f : Math.Clamp(MusicVolume, 0f, 1f);

    /// <summary>A copy, so a change can be compared with what was saved.</summary>
    public GameSettings Clone() => (GameSettings)MemberwiseClone();

    /// <summary>Raised after a setting changes through <see cref="NotifyChanged"/>; listeners read the new values.</summary>
    public event Action? Changed;

    /// <summary>Tells the listeners that a setting changed.</summary>
    public void NotifyChanged() => Changed?.Invoke();
}
