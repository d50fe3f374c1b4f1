/*
 * Checks the sound effects as raw 16-bit samples, and the Linux decision whether to try sound at
 * all. The effect tests run over GameSounds.All, so a cue added there is covered with no change
 * here. The Linux test hands in its own environment, directory and file lookups, so its result
 * does not depend on the machine it runs on.
 */
using Varnhold.Desktop;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Services;

namespace Varnhold.Tests.Desktop;

public class SoundTests
{
    public static TheoryData<SoundCue> Cues => new(GameSounds.All);

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_effect_is_short_loud_enough_never_clipped_and_starts_and_ends_at_rest(SoundCue cue)
    {
        short[] pcm = SoundSynth.Make(cue);

        Assert.InRange(SoundSynth.Duration(pcm), 0.05f, 0.8f);
        // Widened to int first, because Math.Abs on a short of -32768 throws an overflow.
        int peak = pcm.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, (int)(SoundSynth.PEAK * short.MaxValue) - 2, (int)(SoundSynth.PEAK * short.MaxValue) + 2);
        Assert.Equal(0, pcm[0]);
        Assert.Equal(0, pcm[^1]);
        // Made the same on every run.
        Assert.Equal(pcm, SoundSynth.Make(cue));
    }

    [Fact]
    public void The_effects_differ_from_one_another()
    {
        // Arrays compare by reference, so each effect becomes a Base64 string that Distinct can
        // compare by content.
        var all = GameSounds.All.Select(c => Convert.ToBase64String(SoundSynth.Make(c).SelectMany(BitConverter.GetBytes).ToArray()));
        Assert.Equal(GameSounds.All.Count, all.Distinct().Count());
    }

    // /dev/snd entries, whether a sound server's socket is there; whether sound is tried.
    [Theory]
    [InlineData("", "", null, false)]
    [InlineData("controlC0,timer", "", null, false)]          // a card without playback devices
    [InlineData("controlC0,pcmC0D0c", "", null, false)]       // capture only
    [InlineData("controlC0,pcmC0D0p", "", null, true)]
    [InlineData("", "pulse/native", null, true)]
    [InlineData("", "pipewire-0", null, true)]
    [InlineData("", "", "tcp:host", true)]
    public void Sound_is_tried_only_where_a_playback_device_or_a_sound_server_is(string snd, string socket, string? pulseServer, bool tried)
    {
        var entries = snd.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(e => "/dev/snd/" + e).ToList();
        // A null answer means sound is tried. The directory exists only when the row lists
        // entries, and a socket is found only at its path under the runtime directory.
        string? why = AudioDevice.LinuxWhy(
            name => name switch { "XDG_RUNTIME_DIR" => "/run/user/1000", "PULSE_SERVER" => pulseServer, _ => null },
            dir => dir == "/dev/snd" && snd.Length > 0,
            _ => entries,
            file => socket.Length > 0 && file == Path.Combine("/run/user/1000", socket));

        Assert.Equal(tried, why is null);
    }
}
