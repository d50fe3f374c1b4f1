using System.Diagnostics;
using Raylib_cs;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Platform.Desktop;

/// <summary>
/// Plays the game's sound cues through raylib's audio at the volume the settings give. Without
/// an audio device (as on CI machines) nothing is opened and every cue goes unheard: the game
/// runs the same, silently.
/// </summary>
public sealed class SoundPlayer : IDisposable
{
    /// <summary>One cue of a kind at most this often, in seconds: a road lands a dozen stones at once.</summary>
    public const double MIN_GAP = 0.05;

    private readonly Engine _engine;
    private readonly Dictionary<SoundCue, Sound> _sounds = new();
    private readonly Dictionary<SoundCue, double> _lastPlayed = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private bool _deviceOpen;

    /// <summary>Opens the audio device and makes every effect; logs and stays silent when there is no device.</summary>
    public SoundPlayer(Engine engine)
    {
        _engine = engine;
        string? why = AudioDevice.Why;
        if (why is not null)
        {
            engine.Log.Info("No audio device (" + why + "); the game runs without sound");
            engine.Sounds.Unheard = "no audio device";
            return;
        }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Info("No audio device; the game runs without sound");
            engine.Sounds.Unheard = "no audio device";
            return;
        }
        _deviceOpen = true;
        engine.Sounds.Unheard = null;
        foreach (SoundCue cue in Enum.GetValues<SoundCue>()) _sounds[cue] = Load(SoundSynth.Make(cue));
        _engine.Sounds.Played += OnPlayed;
    }

    /// <summary>True when the effects can be heard (an audio device is open).</summary>
    public bool IsAudible => _deviceOpen;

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
        float volume = _engine.Settings.EffectiveVolume;
        if (volume <= 0f || !_sounds.TryGetValue(cue, out Sound sound)) return;
        double now = _clock.Elapsed.TotalSeconds;
        if (_lastPlayed.TryGetValue(cue, out double last) && now - last < MIN_GAP) return;
        _lastPlayed[cue] = now;
        Raylib.SetSoundVolume(sound, volume);
        Raylib.PlaySound(sound);
        Played++;
    }

    public void Dispose()
    {
        if (!_deviceOpen) return;
        _engine.Sounds.Played -= OnPlayed;
        foreach (Sound s in _sounds.Values) Raylib.UnloadSound(s);
        _sounds.Clear();
        Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }
}
