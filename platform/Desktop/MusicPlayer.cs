using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Desktop;

/// <summary>Where the music's samples go: raylib's audio stream in the game, a clock in the benchmark.</summary>
public interface IMusicOutput : IDisposable
{
    /// <summary>Samples the output wants now: 0, or one whole buffer of <see cref="MusicPlayer.BUFFER_SAMPLES"/>.</summary>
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
    /// <summary>Samples a buffer of the stream holds: about 93 ms, two of them queued.</summary>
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
    /// <param name="output">Where the samples go; null makes the themes but plays nothing (for the start-up benchmark).</param>
    public MusicPlayer(Engine engine, IMusicOutput? output)
    {
        _engine = engine;
        _output = output;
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
        // A stalled frame may have let both buffers run dry: each is refilled.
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
        if (MusicThemes.Find(name) is not { } theme)
        {
            if (_reported.Add(name)) _engine.Log.Warning("No music theme is called \"" + name + "\" (there are " + MusicThemes.Names + "); none plays");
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

/// <summary>The music's way to the speakers: a raylib audio stream of 16-bit mono samples, two buffers deep.</summary>
public sealed class RaylibMusicOutput : IMusicOutput
{
    private readonly AudioStream _stream;

    /// <summary>Opens the stream and starts it; the audio device must be open.</summary>
    public RaylibMusicOutput()
    {
        Raylib.SetAudioStreamBufferSizeDefault(MusicPlayer.BUFFER_SAMPLES);
        _stream = Raylib.LoadAudioStream(MusicSynth.SAMPLE_RATE, 16, 1);
        Raylib.PlayAudioStream(_stream);
    }

    public int Wanted() => Raylib.IsAudioStreamProcessed(_stream) ? MusicPlayer.BUFFER_SAMPLES : 0;

    public unsafe void Write(ReadOnlySpan<short> samples)
    {
        fixed (short* data = samples) Raylib.UpdateAudioStream(_stream, data, samples.Length);
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
    }
}
