/*
 * Checks the music from its making to its output: themes rendered to loops and stings, the mixer
 * that moves between loops, the player that sets the mixer's gain and fills an output, and the
 * command that writes a theme to a WAV file. The listening tests measure the samples themselves,
 * by root mean square for loudness and by the largest step between neighbours for clicks. They
 * take their loops from a shared cache, while the repeatability test renders a second copy past
 * it. CountingOutput takes the place of a sound device and limits how much the player writes.
 */
using Varnhold.App;
using Varnhold.Desktop;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Services;

namespace Varnhold.Tests.Desktop;

public class MusicTests
{
    private static readonly Dictionary<string, MusicLoop> Made = new();

    /// <summary>Each theme is made once for all the tests that only listen to it.</summary>
    private static MusicLoop Loop(string name)
    {
        // The dictionary is static and rendering happens inside the lock, so a second caller for
        // the same theme waits for the finished loop instead of making its own. The loops are
        // shared, so a test must not change their arrays.
        lock (Made)
        {
            if (!Made.TryGetValue(name, out MusicLoop? loop)) Made[name] = loop = MusicSynth.Render(MusicThemeBook.Find(name)!);
            return loop;
        }
    }

    public static TheoryData<string> Themes => new(MusicThemes.All.Select(t => t.Name));

    private static float[] Arrangement(MusicLoop loop, float quiet) => Enumerable.Range(0, loop.Length).Select(i => loop.Sample(i, quiet)).ToArray();

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_theme_is_made_the_same_on_every_run(string name)
    {
        MusicLoop a = Loop(name), b = MusicSynth.Render(MusicThemeBook.Find(name)!);

        Assert.Equal(a.Bed, b.Bed);
        Assert.Equal(a.Melody, b.Melody);
        Assert.Equal(a.Pulse, b.Pulse);
        Assert.Equal(a.WinSting, b.WinSting);
        Assert.Equal(a.LossSting, b.LossSting);
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_loop_runs_from_its_end_into_its_start_without_a_click_or_a_gap(string name)
    {
        MusicLoop loop = Loop(name);
        Assert.InRange(loop.Length / (double)MusicSynth.SAMPLE_RATE, 60, 120);
        foreach (float quiet in new[] { 0f, 1f })
        {
            float[] s = Arrangement(loop, quiet);
            int n = s.Length;
            float wrapStep = Math.Abs(s[0] - s[n - 1]);
            // The steps between neighbours over 20 ms either side of the wrap.
            int around = MusicSynth.SAMPLE_RATE / 50;
            float largest = 0f;
            // At i = 1 the pairs are s[1] - s[0] and s[n-1] - s[n-2], so the wrap step itself
            // stays out of the largest it is measured against.
            for (int i = 1; i < around; i++)
                largest = Math.Max(largest, Math.Max(Math.Abs(s[i] - s[i - 1]), Math.Abs(s[n - i] - s[n - i - 1])));
            Assert.True(wrapStep <= largest, $"{name} (quiet {quiet}): a step of {wrapStep} at the wrap, at most {largest} beside it");
            // No gap: the music sounds across the wrap about as loud as anywhere.
            double near = Rms(s[^around..].Concat(s[..around]));
            Assert.True(near > 0.2 * Rms(s), $"{name} (quiet {quiet}): {near:0.0000} round the wrap against {Rms(s):0.0000} overall");
        }
    }

    [Theory]
    [MemberData(nameof(Themes))]
    public void The_loudness_sits_in_its_band_the_quieter_arrangement_below_it_and_nothing_clips(string name)
    {
        MusicLoop loop = Loop(name);
        float[] full = Arrangement(loop, 0f), quiet = Arrangement(loop, 1f);

        Assert.InRange(Rms(full), 0.09, 0.13);
        Assert.InRange(full.Max(Math.Abs), 0.2f, MusicSynth.PEAK_CEILING + 0.001f);
        Assert.InRange(Rms(quiet), 0.25 * Rms(full), 0.75 * Rms(full));
        foreach (short[] sting in new[] { loop.WinSting, loop.LossSting })
        {
            Assert.InRange(sting.Length / (double)MusicSynth.SAMPLE_RATE, 1, 4);
            // The cast to int comes first because Math.Abs on a short throws for -32768, which has
            // no positive counterpart in 16 bits.
            Assert.InRange(sting.Max(v => Math.Abs((int)v)) / (float)short.MaxValue, MusicSynth.STING_PEAK - 0.01f, MusicSynth.STING_PEAK + 0.01f);
            // A sting starts at zero and ends within 30 of it, about 0.1 % of full scale, so
            // neither edge is a jump.
            Assert.Equal(0, sting[0]);
            Assert.InRange(sting[^1], (short)-30, (short)30);
        }
    }

    [Fact]
    public void Each_theme_has_a_key_and_a_tempo_of_its_own_and_sounds_unlike_the_others()
    {
        var themes = MusicThemes.All;
        Assert.True(themes.Count >= 4);
        Assert.Equal(themes.Count, themes.Select(t => t.KeyName).Distinct().Count());
        Assert.Equal(themes.Count, themes.Select(t => t.Bpm).Distinct().Count());
        for (int a = 0; a < themes.Count; a++)
            for (int b = a + 1; b < themes.Count; b++)
            {
                MusicLoop x = Loop(themes[a].Name), y = Loop(themes[b].Name);
                // Both melodies are cut to the shorter length, so a mere difference in length
                // can't pass for a different tune.
                int n = Math.Min(x.Length, y.Length);
                Assert.NotEqual(x.Melody.Take(n), y.Melody.Take(n));
                Assert.NotEqual(x.WinSting, y.WinSting);
            }
        // Every theme the game asks for is one the player makes.
        Assert.All(LevelMusic.THEMES, t => Assert.NotNull(MusicThemeBook.Find(t)));
    }

    [Fact]
    public void A_change_of_theme_fades_the_old_one_out_and_starts_the_new_one_at_its_beginning()
    {
        MusicLoop a = Loop("meadow"), b = Loop("dunes");
        var mixer = new MusicMixer { Wanted = a, TargetGain = 1f };
        var first = new short[MusicSynth.SAMPLE_RATE * 3];
        mixer.Fill(first);
        Assert.Same(a, mixer.Current);

        mixer.Wanted = b;
        // Four seconds must outlast the fade, since the mixer moves to the new theme only after
        // the old one has died away, and the position is then counted within what is left.
        var after = new short[MusicSynth.SAMPLE_RATE * 4];
        mixer.Fill(after);

        Assert.Same(b, mixer.Current);
        int fadeOut = (int)(MusicMixer.THEME_FADE_SECONDS * MusicSynth.SAMPLE_RATE);
        // The new theme has played from its first sample since the old one faded to nothing (the
        // fade's steps add up in floats: a millisecond or so either way).
        Assert.InRange(mixer.Position, after.Length - fadeOut - 50, after.Length - fadeOut + 50);
        // Just before the switch the old theme is all but silent, and the fade never jumps.
        Assert.True(Rms(after.Skip(fadeOut - 2205).Take(2205)) < 0.15 * Rms(first.Skip(first.Length - 22050)));
        // The bound comes from the old theme's own largest step, with half as much again and 100
        // units of the 16-bit scale to spare.
        Assert.True(MaxStep(after) <= MaxStep(first) * 1.5 + 100);
    }

    // The music volume, muting, a pause and the window away: the loudness the music moves to.
    [Theory]
    [InlineData(0.6f, false, false, true, false, true, 0.6f)]
    [InlineData(0.6f, true, false, true, false, true, 0f)]                                 // M mutes the music too
    [InlineData(0.8f, false, true, true, false, true, 0.8f * MusicPlayer.PAUSED_DUCK)]      // ducked while paused
    [InlineData(0.8f, false, false, false, false, true, 0f)]                               // unfocused, the player wants the game to stop then
    [InlineData(0.8f, false, false, true, true, true, 0f)]                                 // minimised, the same
    [InlineData(0.8f, false, false, false, false, false, 0.8f)]                            // unfocused, the player plays on
    public async Task The_music_follows_its_volume_and_is_ducked_or_silenced_as_the_game_goes(float volume, bool muted, bool paused,
        bool focused, bool minimised, bool pauseOnFocusLoss, float gain)
    {
        using var temp = new EngineFixture();
        Engine engine = temp.Engine;
        engine.Settings.MusicVolume = volume;
        engine.Settings.Muted = muted;
        engine.Settings.PauseOnFocusLoss = pauseOnFocusLoss;
        engine.Paused = paused;
        engine.Music.Theme = "meadow";
        var output = new CountingOutput();
        using var player = new MusicPlayer(engine, _ => output);

        await player.Render(MusicThemes.Meadow);
        player.Update(focused, minimised);

        Assert.Equal(gain, player.Mixer.TargetGain, 4);
        // Both buffers are filled in every row, the ones with a gain of 0 included: a silenced
        // player goes on writing samples.
        Assert.Equal(MusicPlayer.BUFFER_SAMPLES * 2, output.Written);
        Assert.Same(MusicThemes.Meadow, player.Mixer.Current?.Theme);
        // A sting ducks the music under it.
        Assert.NotNull(player.Sting(win: true));
        // The sting's duck multiplies the gain already found, so 0.6 becomes 0.6 × STING_DUCK, a
        // paused game is ducked twice over and a silent one stays at 0.
        player.Update(focused, minimised);
        Assert.Equal(gain * MusicPlayer.STING_DUCK, player.Mixer.TargetGain, 4);
    }

    [Fact]
    public void An_unknown_theme_plays_nothing_and_is_told_once()
    {
        using var temp = new EngineFixture();
        temp.Engine.Music.Theme = "polka";
        using var player = new MusicPlayer(temp.Engine, _ => new CountingOutput());

        player.Update(true, false);
        player.Update(true, false);

        Assert.Null(player.Mixer.Wanted);
        Assert.Single(temp.Engine.Log.Memory.Entries, e => e.Text.Contains("\"polka\"") && e.Text.Contains("meadow, dunes"));
    }

    [Fact]
    public void The_sound_verb_writes_what_the_game_plays_as_a_wav_file_and_names_the_themes_when_asked_for_another()
    {
        // The folder is only named here, not made, so the verb has to create it for the read below
        // to succeed. The random part of the name keeps runs from sharing it.
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-sound-" + Guid.NewGuid().ToString("N"));
        string file = Path.Combine(dir, "meadow.wav");
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            Assert.Equal(Cli.EXIT_OK, SoundVerb.Run(new[] { "--music", "meadow", "--seconds", "2", "--out", file }, stdout, stderr));

            byte[] wav = File.ReadAllBytes(file);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
            Assert.Equal(MusicSynth.SAMPLE_RATE, BitConverter.ToInt32(wav, 24));
            // The size field at byte 40 counts bytes: 2 seconds × 2 bytes a sample × the sample
            // rate, which leaves room for one channel. The samples follow from byte 44.
            Assert.Equal(2 * 2 * MusicSynth.SAMPLE_RATE, BitConverter.ToInt32(wav, 40));
            short[] expected = SoundVerb.Played(Loop("meadow"), 2, quiet: false);
            Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(i => BitConverter.ToInt16(wav, 44 + 2 * i)));

            Assert.Equal(Cli.EXIT_USAGE, SoundVerb.Run(new[] { "--music", "polka", "--out", file }, stdout, stderr));
            Assert.Contains("no theme is called \"polka\"; the themes are meadow, dunes, highlands, frost", stderr.ToString());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Squares are summed in double, because a loop of a minute or more has so many samples that a
    /// float sum would lose the small ones. An empty sequence gives 0 / 0, NaN, which fails the
    /// range and comparison checks made on it.
    /// </summary>
    private static double Rms(IEnumerable<float> s)
    {
        double sum = 0;
        int n = 0;
        foreach (float v in s)
        {
            sum += v * (double)v;
            n++;
        }
        return Math.Sqrt(sum / n);
    }

    private static double Rms(IEnumerable<short> s) => Rms(s.Select(v => v / (float)short.MaxValue));

    /// <summary>
    /// Subtracting two shorts gives an int, so even the widest jump, 32767 to -32768, comes out as
    /// 65535 without overflow. Fewer than two samples give 0.
    /// </summary>
    private static int MaxStep(short[] s)
    {
        int m = 0;
        for (int i = 1; i < s.Length; i++) m = Math.Max(m, Math.Abs(s[i] - s[i - 1]));
        return m;
    }

    /// <summary>An output whose two buffers are always empty when asked the first time, then full.</summary>
    private sealed class CountingOutput : IMusicOutput
    {
        private int _asked;

        public int Written { get; private set; }

        /// <summary>
        /// The first two calls see _asked at 0 and 1 and ask for a full buffer; from the third on
        /// the answer is 0. The count is not reset, so a later update finds no room.
        /// </summary>
        public int Wanted() => _asked++ < 2 ? MusicPlayer.BUFFER_SAMPLES : 0;

        public void Write(ReadOnlySpan<short> samples) => Written += samples.Length;

        public void Dispose() { }
    }
}
