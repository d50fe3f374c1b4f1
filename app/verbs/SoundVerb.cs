/*
 * Writes a music theme, or one of its stings, to a WAV file from the command line. Run hands the
 * arguments to the shared command-line runner with a SoundOptions to fill; Write then renders the
 * theme, picks a sting or the looping music, and saves it. Played makes the looping music by
 * driving the mixer buffer by buffer, in the size the music player uses. Write takes the theme and
 * the output path as set, so it needs options that have passed Check.
 */
using System.Globalization;
using Varnhold.Platform.Desktop;
using Varnhold.Desktop;
using Varnhold.Platform.Services;

namespace Varnhold.App;

/// <summary>
/// <c>sound --music THEME --seconds S --out FILE.wav</c>: writes what the game's music player
/// plays for a theme, so that it can be listened to and looked at without a sound device.
/// </summary>
public static class SoundVerb
{
    /// <summary>The longest recording written: ten minutes.</summary>
    public const double MAX_SECONDS = 600;

    private const string ABOUT = """
        Usage: varnhold sound --music THEME [--seconds S] [--quiet] --out FILE.wav
               varnhold sound --music THEME --sting win|loss --out FILE.wav

        Makes a theme as the game does and writes S seconds (default: one time round its loop) of
        what the game plays at full music volume, from the start: it fades in over the first
        1.5 s and goes on round the loop when S is longer. 16-bit mono WAV at 22050 Hz.
        """ + "\n";

    /// <summary>
    /// Built from the theme list on each read, so the help follows that list. The invariant culture
    /// keeps the decimal point the same on every machine: a loop of 32.04 s shows as "32.0".
    /// </summary>
    private static string Themes => "Themes:\n\n" + string.Join("\n", MusicThemes.All.Select(t =>
        "  " + t.Name.PadRight(10) + t.KeyName + ", " + t.Bpm.ToString(CultureInfo.InvariantCulture) + " beats a minute, " +
        t.Seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s loop: " + t.Mood)) + "\n";

    private sealed class SoundOptions : VerbOptions
    {
        public string? Theme, Output, Sting;
        /// <summary>
        /// Filled by Check from Theme; null until the name has been looked up.
        /// </summary>
        public MusicTheme? Found;
        /// <summary>
        /// Null means no length was given, and Write then uses the theme's own loop length.
        /// </summary>
        public double? Seconds;
        public bool Quiet;

        public override CommandLine Line => new CommandLine("sound", ABOUT,
        [
            new Option("--music", "THEME", "the theme (" + MusicThemeBook.Names + ")", r => Theme = r.Value("a theme's name")),
            new Option("--seconds", "S", "how long, 0.1 to " + MAX_SECONDS, r => Seconds = r.NumberValue("a length in seconds", 0.1, MAX_SECONDS)),
            Option.Switch("--quiet", "the quieter arrangement of the tap-to-play and menu screens", () => Quiet = true),
            new Option("--sting", "K", "the theme's win or loss sting alone instead of its loop", r => Sting = r.Value("win or loss")),
            new Option("--out", "FILE.wav", "the file to write (its folder is made)", r => Output = r.Value("a WAV file to write")),
        ], Themes).Words(word => throw new UsageException("sound takes no file names, got \"" + word + "\" (the file is --out FILE.wav)"));

        public override void Check()
        {
            if (Theme is null) throw new UsageException("sound needs --music THEME (one of " + MusicThemeBook.Names + ")");
            // The lookup happens here so that an unknown name is refused before any music is
            // rendered.
            Found = MusicThemeBook.Find(Theme) ?? throw new UsageException("no theme is called \"" + Theme + "\"; the themes are " + MusicThemeBook.Names);
            if (Output is null) throw new UsageException("sound needs --out FILE.wav");
            if (!Output.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                throw new UsageException("--out writes a WAV file; the name must end in .wav, got \"" + Output + "\"");
            // A null sting passes, because the pattern tests for null first. The match is
            // case-sensitive, so "Win" is refused.
            if (Sting is not null and not ("win" or "loss")) throw new UsageException("--sting is win or loss, got \"" + Sting + "\"");
            if (Sting is not null && (Seconds is not null || Quiet)) throw new UsageException("--sting writes the sting as it is: without --seconds or --quiet");
        }
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.Run<SoundOptions>(args, stdout, stderr, options => Write(options, stdout, stderr));

    private static int Write(SoundOptions options, TextWriter stdout, TextWriter stderr)
    {
        (MusicTheme theme, string output) = (options.Found!, options.Output!);
        // The whole theme is rendered even when only a sting is wanted, since the stings come with
        // the rendered loop.
        MusicLoop loop = MusicSynth.Render(theme);
        short[] samples = options.Sting switch
        {
            "win" => loop.WinSting,
            "loss" => loop.LossSting,
            _ => Played(loop, options.Seconds ?? theme.Seconds, options.Quiet),
        };
        // Only file system failures become a message and an exit code; another kind of exception
        // goes on to the caller.
        try
        {
            WavFile.Write(output, samples, MusicSynth.SAMPLE_RATE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("varnhold: cannot write " + output + ": " + e.Message);
            return Cli.EXIT_FAILED;
        }
        stdout.WriteLine(Path.GetFullPath(output));
        return Cli.EXIT_OK;
    }

    /// <summary>What the music player sends to the speakers, buffer by buffer, at full music volume.</summary>
    public static short[] Played(MusicLoop loop, double seconds, bool quiet)
    {
        var mixer = new MusicMixer { Wanted = loop, TargetGain = 1f, Quiet = quiet };
        // The length is rounded to a whole sample: at 22050 Hz, 2.5 s gives 55125 samples, and the
        // 600 s limit gives 13,230,000, well within an int.
        var samples = new short[(int)Math.Round(seconds * MusicSynth.SAMPLE_RATE)];
        // One mixer serves the whole recording, so the buffers are filled in playing order. The
        // last span is cut to the samples that are left, which keeps AsSpan inside the array when
        // the length is no multiple of the buffer.
        for (int at = 0; at < samples.Length; at += MusicPlayer.BUFFER_SAMPLES)
            mixer.Fill(samples.AsSpan(at, Math.Min(MusicPlayer.BUFFER_SAMPLES, samples.Length - at)));
        return samples;
    }
}
