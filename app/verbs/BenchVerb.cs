using Varnhold.Bench;
using Varnhold.Level;
using Varnhold.Platform.Core;
using Varnhold.Platform.Replays;

namespace Varnhold.App;

/// <summary><c>bench</c>: plays the generated stress level (or a shipped one with the bot) and prints what a frame costs; the benchmark itself lives in bench/.</summary>
public static class BenchVerb
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => BenchCommand.Run(args, stdout, stderr, LoadLevel, TimeSeeking);

    /// <summary>
    /// Seeking as the watch window seeks: from the launch to the last frame, then back to a frame
    /// a second before it (the run launched again and played headless), each landing checked
    /// against the state recorded there.
    /// </summary>
    public static int TimeSeeking(string file, bool json, TextWriter stdout, TextWriter stderr)
    {
        ReplayFile replay;
        LevelCatalog? catalog;
        try
        {
            (replay, catalog) = ReplayLaunch.Load(file, null);
        }
        catch (Exception e) when (e is ReplayFileException or LevelFileException or IOException)
        {
            stderr.WriteLine("varnhold bench: " + e.Message);
            return BenchCommand.EXIT_FAILED;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var cursor = new ReplayCursor(replay, () => new ReplayLaunch(replay, catalog, null));
        double launch = clock.Elapsed.TotalMilliseconds;
        cursor.SeekTo(cursor.Count);
        double toEnd = clock.Elapsed.TotalMilliseconds - launch;
        int back = Math.Max(cursor.Start, cursor.End - 60);
        clock.Restart();
        cursor.SeekTo(back);
        double toBack = clock.Elapsed.TotalMilliseconds;
        bool landed = cursor.PartedAt < 0 && (back == 0 || replay.Hashes[back - 1] is not ulong want || want == cursor.Engine.StateHash());
        double seconds = cursor.TimeAt(cursor.Count);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (json)
            stdout.WriteLine("{\"frames\":" + cursor.Count + ",\"seconds\":" + seconds.ToString("0.0", inv) + ",\"launchMs\":" + launch.ToString("0", inv) +
                             ",\"toEndMs\":" + toEnd.ToString("0", inv) + ",\"backMs\":" + toBack.ToString("0", inv) + ",\"landed\":" + (landed ? "true" : "false") + "}");
        else
        {
            stdout.WriteLine("recording           " + cursor.Count + " frames, " + seconds.ToString("0.0", inv) + " s");
            stdout.WriteLine("first launch        " + launch.ToString("0", inv) + " ms");
            stdout.WriteLine("seek to the end     " + toEnd.ToString("0", inv) + " ms (checking every frame's hash)");
            stdout.WriteLine("seek back to " + back + "  " + toBack.ToString("0", inv) + " ms (launched again, frames already checked)");
            stdout.WriteLine("landed on the recorded state: " + (landed ? "yes" : "no"));
        }
        return landed ? BenchCommand.EXIT_OK : BenchCommand.EXIT_FAILED;
    }

    /// <summary>Level N as a launch into it starts it, with the autoplay bot at the controls.</summary>
    public static LevelPlayer LoadLevel(Engine engine, string contentFolder, int level)
    {
        LevelCatalog catalog;
        try
        {
            catalog = GameLaunch.LoadCatalog(contentFolder, level);
        }
        catch (UsageException e)
        {
            throw new ArgumentException(e.Message);
        }
        GameLaunch.Install(engine, catalog);
        GameLaunch.Start(engine, level);
        var bot = new AutoplayBot(engine);
        return new LevelPlayer(bot.Pointer, bot.PrepareFrame, () => bot.Decided?.Outcome ?? AutoplayResult.UNDECIDED);
    }
}
