/*
 * Plays a recording back in a window and reports where it ended. Watch loads the replay with its
 * level catalog, wraps them in a cursor, gives the cursor to a ReplayWatch and runs that in a
 * window host. When the host returns, Finish reads the same cursor to print the frame count and
 * state hash and to choose the exit code. The cursor must therefore stay alive until Finish is
 * done.
 */
using Varnhold.Level;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Replays;

namespace Varnhold.App;

/// <summary>
/// <c>watch FILE</c>: plays a recording in the window as it was played, through the same engine
/// and the same recorded input, with pause, speed, a frame at a time and seeking; the game itself
/// runs in a temporary data folder, so watching never touches the player's save.
/// </summary>
public static class WatchVerb
{
    private const string ABOUT = """
        Usage: varnhold watch FILE [--until-end] [--window WxH] [--fullscreen] [--content DIR]

        Opens the window and plays the recording FILE (a replay from replays/ or bests/ in the data
        folder) as it was played. Space pauses and plays, - and + (or down and up) go slower and
        faster (×0.25 to ×8), . or the right arrow while paused go one frame on, left and right
        while playing seek 5 s, Home goes back to the start, a click or a drag on the bar seeks,
        Escape leaves. A gamepad: A pause, B leave, d-pad up and down the speed, left and right
        seek (right while paused a frame on), Back the start. A recording made by another version
        of the game plays up to the frame where it parts from this one, and stops there.
        """ + "\n";

    private sealed class WatchOptions : VerbOptions
    {
        public string? File, Content;
        /// <summary>
        /// With this set, the last line on standard output is meant to be compared with what
        /// simulate prints for the same recording.
        /// </summary>
        public bool UntilEnd, Fullscreen;
        public WindowSize? Window;

        public override CommandLine Line => new CommandLine("watch", ABOUT,
        [
            Option.Switch("--until-end", "play at once at ×1 and quit at the end; the last line printed is \"watched N frames, " +
                                         "state hash H\", H as simulate --replay FILE gives it", () => UntilEnd = true),
            SharedOptions.Window(size => Window = size).Noting("(default: the recording's screen size)"),
            SharedOptions.Fullscreen(() => Fullscreen = true),
            SharedOptions.Content(d => Content = d),
        ]).Words(word =>
        {
            // Words arrive one at a time, so a name already stored means this is a second one. It
            // is refused, since keeping the last would silently drop the first.
            if (File is not null) throw new UsageException("watch plays one recording; got \"" + File + "\" and \"" + word + "\"");
            File = word;
        });

        public override void Check()
        {
            if (File is null) throw new UsageException("watch needs the recording to play");
        }
    }

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) =>
        Cli.Run<WatchOptions>(args, stdout, stderr, options => Watch(options, stdout, stderr));

    private static int Watch(WatchOptions options, TextWriter stdout, TextWriter stderr)
    {
        string file = options.File!;

        ReplayFile replay;
        LevelCatalog? catalog;
        // A bad recording and a bad level file are both reported here, before a window is opened.
        try
        {
            (replay, catalog) = ReplayLaunch.Load(file, options.Content);
        }
        catch (Exception e) when (e is ReplayFileException or LevelFileException)
        {
            stderr.WriteLine("varnhold: " + e.Message);
            return Cli.EXIT_FAILED;
        }

        // The cursor gets a function instead of a finished launch, so each call to it makes a
        // fresh launch from the same replay and catalog. The using declaration disposes the cursor
        // only when Watch returns, after Finish has read its engine.
        using var cursor = new ReplayCursor(replay, () => new ReplayLaunch(replay, catalog, null));
        var watch = new ReplayWatch(cursor, options.UntilEnd);
        ReplayHeader h = replay.Header;
        // The window size is the one asked for, else the screen size in the recording's header,
        // else the default. TryParse covers a header whose size cannot be used: it fails, and the
        // default is taken.
        var host = new WatchHost(watch, new DesktopOptions
        {
            Title = "Varnhold: watching " + Path.GetFileName(file),
            Size = options.Window ?? (WindowSize.TryParse(h.ScreenWidth + "x" + h.ScreenHeight, out WindowSize recorded, out _) ? recorded : WindowSize.Default),
            Fullscreen = options.Fullscreen,
        });
        // Finish depends on the state playback leaves in the cursor, so it has to come after this
        // call.
        host.Run();
        return Finish(watch, file, stdout, stderr);
    }

    /// <summary>Says where watching ended and what state the game was in there; exit code 1 when the recording parted from this game.</summary>
    public static int Finish(ReplayWatch watch, string file, TextWriter stdout, TextWriter stderr)
    {
        ReplayCursor cursor = watch.Cursor;
        // A negative PartedAt means the run never left its recording. The value counts from 0 and
        // the message from 1: PartedAt 99 in a recording of 500 frames reads "frame 100 of 500".
        if (cursor.PartedAt >= 0)
            stderr.WriteLine("varnhold: " + file + ": the run parted from its recording at frame " + (cursor.PartedAt + 1) + " of " + cursor.Count +
                             "; watching stopped before it");
        // Printed in both outcomes; after a parting it gives the position and hash at which
        // watching stopped.
        stdout.WriteLine("watched " + cursor.Position + " frames, state hash " + StateHasher.Format(cursor.Engine.StateHash()));
        return cursor.PartedAt >= 0 ? Cli.EXIT_FAILED : Cli.EXIT_OK;
    }
}
