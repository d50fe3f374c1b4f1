using System.Diagnostics;
using Raylib_cs;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Plays the game's sound cues and its music through raylib's audio at the volumes the settings
/// give. Without an audio device (as on CI machines) nothing is opened and every cue goes unheard:
/// the game runs the same, silently.
/// </summary>
public sealed class SoundPlayer : IDisposable
{
    /// <summary>One cue of a kind at most this often, in seconds: a road lands a dozen stones at once.</summary>
    public const double MIN_GAP = 0.05;

    private readonly Engine _engine;
    private readonly Dictionary<SoundCue, Sound> _sounds = new();
    private readonly Dictionary<SoundCue, double> _lastPlayed = new();
    // Each theme's stings, loaded the first time they are played; keyed by their samples, which a theme keeps.
    private readonly Dictionary<short[], Sound> _stings = new(ReferenceEqualityComparer.Instance);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private bool _deviceOpen;

    /// <summary>Opens the audio device and starts the music; logs and stays silent when there is no device.</summary>
    /// <param name="musicWithoutDevice">Makes the music's themes even without a device, unheard (the start-up benchmark times that).</param>
    public SoundPlayer(Engine engine, bool musicWithoutDevice = false)
    {
        _engine = engine;
        engine.Sounds.Audible = false;
        string? why = AudioDevice.Why;
        if (why is not null)
        {
            engine.Log.Info("No audio device (" + why + "); the game runs without sound");
            if (musicWithoutDevice) Music = new MusicPlayer(engine, output: null);
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Info("No audio device; the game runs without sound");
            if (musicWithoutDevice) Music = new MusicPlayer(engine, output: null);
            return;
        }
        _deviceOpen = true;
        engine.Sounds.Audible = true;
        Music = new MusicPlayer(engine, mixer => new RaylibMusicOutput(mixer));
        _engine.Sounds.Played += OnPlayed;
    }

    /// <summary>True when the effects can be heard (an audio device is open).</summary>
    public bool IsAudible => _deviceOpen;

    /// <summary>The music, where it is made.</summary>
    public MusicPlayer? Music { get; }

    /// <summary>Once a frame: the music follows the game and the window, and its stream is fed.</summary>
    public void Update(bool focused, bool minimised) => Music?.Update(focused, minimised);

    /// <summary>Cues played so far (not counting those left out by <see cref="MIN_GAP"/> or silence).</summary>
    public int Played { get; private set; }

    private static unsafe Sound Load(short[] pcm)
    {
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundSynth.SAMPLE_RATE,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into its own buffer, so the array may go once this returns.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    private void OnPlayed(SoundCue cue)
    {
        // A cue with a sting is the music's to mark, in its theme's key, while the music is heard.
        if (cue.Sting is bool rising && _engine.Settings.EffectiveMusicVolume > 0f && PlaySting(rising)) return;
        float volume = _engine.Settings.EffectiveVolume;
        if (volume <= 0f) return;
        double now = _clock.Elapsed.TotalSeconds;
        if (_lastPlayed.TryGetValue(cue, out double last) && now - last < MIN_GAP) return;
        _lastPlayed[cue] = now;
        // Made the first time it is heard: a few thousand samples, well inside a frame.
        if (!_sounds.TryGetValue(cue, out Sound sound)) _sounds[cue] = sound = Load(SoundSynth.Make(cue));
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        Played++;
    }

    private bool PlaySting(bool rising)
    {
        if (Music?.Sting(rising) is not { } pcm) return false;
        if (!_stings.TryGetValue(pcm, out Sound sound)) _stings[pcm] = sound = Load(pcm);
        Raylib.SetSoundVolume(sound, _engine.Settings.EffectiveMusicVolume);
        Raylib.PlaySound(sound);
        Played++;
        return true;
    }

    public void Dispose()
    {
        Music?.Dispose();
        if (!_deviceOpen) return;
        _engine.Sounds.Played -= OnPlayed;
        foreach (Sound s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        foreach (Sound s in _stings.Values) Raylib.UnloadSound(s);
        _stings.Clear();
        Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }
}
