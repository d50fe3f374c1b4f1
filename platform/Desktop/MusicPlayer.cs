using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Where the music's samples go: raylib's audio stream in the game, which takes them from the
/// mixer itself; a clock in the benchmark, which is handed them a buffer at a time.
/// </summary>
public interface IMusicOutput : IDisposable
{
    /// <summary>Samples to hand over now: 0, or a buffer of at most <see cref="MusicPlayer.BUFFER_SAMPLES"/>.</summary>
    int Wanted();

    /// <summary>Takes the samples asked for.</summary>
    void Write(ReadOnlySpan<short> samples);
}

/// <summary>
/// Plays the theme the game asks for (<see cref="Engine.Music"/>) through an output, a buffer at a
/// time. A theme is made on a thread of the player's own the first time it is asked for, so the game
/// never waits for it: until it is ready the theme before it fades out and nothing plays. The music is
/// ducked under a sting and while the game is paused, and silent while the window is away (without
/// the focus, or minimised) when the player asked the game to pause then.
/// </summary>
public sealed class MusicPlayer : IDisposable
{
    /// <summary>The most samples handed over at once: about 93 ms.</summary>
    public const int BUFFER_SAMPLES = 2048;

    /// <summary>How loud the music stays under a sting.</summary>
    public const float STING_DUCK = 0.25f;

    /// <summary>How loud the music stays while the game is paused.</summary>
    public const float PAUSED_DUCK = 0.45f;

    private readonly Engine _engine;
    private readonly IMusicOutput? _output;
    private readonly MusicMixer _mixer = new();
    private readonly ConcurrentDictionary<string, Task<MusicLoop>> _renders = new();
    private readonly BlockingCollection<(MusicTheme theme, TaskCompletionSource<MusicLoop> made)> _toMake = new();
    private readonly HashSet<string> _reported = new();
    private readonly short[] _buffer = new short[BUFFER_SAMPLES];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _duckedUntil = double.NegativeInfinity;

    /// <param name="engine">Whose music cues and settings are followed.</param>
    /// <param name="output">Makes where the samples of the player's mixer go; null makes the themes but plays nothing (for the start-up benchmark).</param>
    public MusicPlayer(Engine engine, Func<MusicMixer, IMusicOutput>? output)
    {
        _engine = engine;
        _output = output?.Invoke(_mixer);
        new Thread(MakeThemes) { IsBackground = true, Name = "Music maker", Priority = ThreadPriority.BelowNormal }.Start();
    }

    /// <summary>The mixer, for what it plays now.</summary>
    public MusicMixer Mixer => _mixer;

    /// <summary>The theme's loop as it is being made or was made; asked for if it was not yet.</summary>
    public Task<MusicLoop> Render(MusicTheme theme) =>
        _renders.GetOrAdd(theme.Name, _ =>
        {
            var made = new TaskCompletionSource<MusicLoop>(TaskCreationOptions.RunContinuationsAsynchronously);
            _toMake.Add((theme, made));
            return made.Task;
        });

    /// <summary>
    /// Makes the themes asked for, one after another, on a thread of its own: started once, so
    /// that asking for a theme costs the game's thread no more than a place in the queue.
    /// </summary>
    private void MakeThemes()
    {
        foreach ((MusicTheme theme, TaskCompletionSource<MusicLoop> made) in _toMake.GetConsumingEnumerable())
        {
            try
            {
                made.SetResult(MusicSynth.Render(theme));
            }
            catch (Exception e)
            {
                made.SetException(e);
            }
        }
    }

    /// <summary>Follows the game's music cues and the window for one frame and gives the output what it asks for.</summary>
    public void Update(bool focused, bool minimised)
    {
        MusicLoop? wanted = WantedLoop();
        _mixer.Wanted = wanted;
        _mixer.Quiet = _engine.Music.Quiet || _engine.Paused;
        var settings = _engine.Settings;
        float gain = settings.EffectiveMusicVolume;
        if (_clock.Elapsed.TotalSeconds < _duckedUntil) gain *= STING_DUCK;
        if (_engine.Paused) gain *= PAUSED_DUCK;
        // The player asked for a game that stops when they look away: the music stops with it.
        if (settings.PauseOnFocusLoss && (!focused || minimised)) gain = 0f;
        _mixer.TargetGain = gain;
        if (_output is null) return;
        // An output handed its samples (not the game's own, which asks the mixer on its thread)
        // may want more than one buffer after a stalled frame: each is filled.
        for (int n = _output.Wanted(); n > 0; n = _output.Wanted())
        {
            Span<short> samples = _buffer.AsSpan(0, Math.Min(n, _buffer.Length));
            _mixer.Fill(samples);
            _output.Write(samples);
        }
    }

    /// <summary>
    /// The sting of the theme playing, or null when no theme is ready; asking for it ducks the
    /// music under it for its length.
    /// </summary>
    public short[]? Sting(bool win)
    {
        if (_mixer.Current is not { } loop) return null;
        short[] sting = win ? loop.WinSting : loop.LossSting;
        _duckedUntil = _clock.Elapsed.TotalSeconds + sting.Length / (double)MusicSynth.SAMPLE_RATE;
        return sting;
    }

    private MusicLoop? WantedLoop()
    {
        string? name = _engine.Music.Theme;
        if (name is null) return null;
        if (MusicThemeBook.Find(name) is not { } theme)
        {
            if (_reported.Add(name)) _engine.Log.Warning("No music theme is called \"" + name + "\" (there are " + MusicThemeBook.Names + "); none plays");
            return null;
        }
        Task<MusicLoop> render = Render(theme);
        if (!render.IsCompleted) return null;
        if (render.IsFaulted)
        {
            if (_reported.Add(name)) _engine.Log.Error("The music theme \"" + name + "\" could not be made: " + render.Exception!.GetBaseException().Message);
            return null;
        }
        MusicLoop loop = render.Result;
        // Only the theme asked for, and the one fading out, are kept; looked at as a new one comes.
        if (!ReferenceEquals(loop, _mixer.Wanted))
            foreach ((string other, Task<MusicLoop> made) in _renders)
                if (other != theme.Name && other != _mixer.Current?.Theme.Name && made.IsCompleted) _renders.TryRemove(other, out _);
        return loop;
    }

    public void Dispose()
    {
        _toMake.CompleteAdding();
        _output?.Dispose();
    }
}

/// <summary>
/// The music's way to the speakers: a raylib audio stream of 16-bit mono samples that asks for
/// them itself, on the audio library's own thread, as the sound card needs them. The game's
/// thread only sets what the mixer should play, so a slow frame never leaves the card without
/// samples (a stream fed from the game's thread falls silent for a moment at every stall).
/// </summary>
public sealed unsafe class RaylibMusicOutput : IMusicOutput
{
    // raylib's callback carries no context: the one stream's mixer is kept here.
    private static MusicMixer? _mixer;
    private readonly AudioStream _stream;

    /// <summary>Opens the stream on the mixer and starts it; the audio device must be open.</summary>
    public RaylibMusicOutput(MusicMixer mixer)
    {
        _mixer = mixer;
        _stream = Raylib.LoadAudioStream(MusicSynth.SAMPLE_RATE, 16, 1);
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    /// <summary>Nothing is handed over from the game's thread: the stream asks the mixer itself.</summary>
    public int Wanted() => 0;

    public void Write(ReadOnlySpan<short> samples) { }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var samples = new Span<short>(buffer, (int)frames);
        try
        {
            if (_mixer is { } mixer) mixer.Fill(samples);
            else samples.Clear();
        }
        catch (Exception)
        {
            // Nothing may be thrown back into the audio library's thread: silence instead.
            samples.Clear();
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _mixer = null;
    }
}
