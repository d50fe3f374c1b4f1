using System.Diagnostics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;
using Varnhold.Desktop;
using Varnhold.Platform.Services;

namespace Varnhold.Bench;

/// <summary>
/// What the music costs: how long each theme takes to make (on the thread that makes it, off the
/// game's), and the game thread's share a frame while it streams, through the music player the
/// window uses, into an output that takes samples as a sound card would at 60 frames a second.
/// In the game the mixing runs on the audio library's thread; here it is handed over on the
/// measured thread, so the figure holds the mixing too and is the most the game's thread could pay.
/// </summary>
public static class MusicRun
{
    public sealed record Figures(IReadOnlyList<(string theme, double ms)> Render, double UpdateMeanMs, double UpdateP99Ms, double UpdateMaxMs, int Frames,
        int FullCollections);

    public const int FRAMES_A_SECOND = 60;

    public static Figures Run(BenchOptions options)
    {
        var render = new List<(string, double)>();
        foreach (MusicTheme theme in MusicThemes.All)
        {
            // Once to warm the code up, then timed.
            if (render.Count == 0) MusicSynth.Render(theme);
            var clock = Stopwatch.StartNew();
            MusicSynth.Render(theme);
            render.Add((theme.Name, clock.Elapsed.TotalMilliseconds));
        }

        using var scratch = new ScratchEngine("varnhold-music", options);
        Engine engine = scratch.Engine;
        var output = new SoundCardOutput();
        using var player = new MusicPlayer(engine, _ => output);
        foreach (MusicTheme theme in MusicThemes.All) player.Render(theme).Wait();
        int frames = (int)(options.Seconds * FRAMES_A_SECOND);
        var samples = new double[frames];
        int collections = GC.CollectionCount(2);
        for (int f = 0; f < frames; f++)
        {
            // Every few seconds something the player reacts to: a change of theme, of screen, a pause.
            double t = f / (double)FRAMES_A_SECOND;
            engine.Music.Theme = MusicThemes.All[(int)(t / 7) % MusicThemes.All.Count].Name;
            engine.Music.Quiet = (int)(t / 3) % 2 == 1;
            engine.Paused = (int)(t / 5) % 4 == 3;
            if (f % (FRAMES_A_SECOND * 4) == 0) player.Sting(win: f % (FRAMES_A_SECOND * 8) == 0);
            output.Play(1.0 / FRAMES_A_SECOND);
            long start = Stopwatch.GetTimestamp();
            player.Update(focused: true, minimised: false);
            samples[f] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        // The first second fills the buffers and compiles the code: not counted.
        double[] counted = samples.Skip(FRAMES_A_SECOND).OrderBy(v => v).ToArray();
        return new Figures(render, counted.Average(), counted[(int)(counted.Length * 0.99)], counted[^1], counted.Length,
            GC.CollectionCount(2) - collections);
    }

    /// <summary>Two buffers, one of them handed back each time the card has played it, as raylib's stream does.</summary>
    private sealed class SoundCardOutput : IMusicOutput
    {
        private double _played;
        private long _written;

        public void Play(double seconds) => _played = Math.Min(_written, _played + seconds * MusicSynth.SAMPLE_RATE);

        public int Wanted() => _written - _played <= MusicPlayer.BUFFER_SAMPLES ? MusicPlayer.BUFFER_SAMPLES : 0;

        public void Write(ReadOnlySpan<short> samples) => _written += samples.Length;

        public void Dispose() { }
    }
}
