/*
 * Runs the command line against unusable folders, special files and an unreadable save, then
 * checks the exit code, the message and what is left on disk. Most tests go through Run, which
 * puts a time limit around CliRun.Run; two start varnhold.dll as a separate process, because they
 * need an environment or privileges of their own. The constructor makes a fresh folder for each
 * test case, the helpers build recordings and content copies inside it, and Dispose removes it.
 */
using System.Diagnostics;
using Varnhold.Managers;
using Varnhold.Platform.Services;
using Varnhold.Tests.CommandLine;
using Varnhold.Tests.Files;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// The commands on folders and files a hostile user or a failing machine leaves: a data folder
/// that cannot be made, one another copy holds, outputs that cannot be written, content with
/// links, FIFOs and huge files in it, a save the user may not read. Every command ends with a
/// message and its exit code, never an unhandled exception or a hang, and leaves the save alone.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostileFilesCommandTests : IDisposable
{
    /// <summary>
    /// Tests write this text as the save and later compare the whole file with it, so even a
    /// rewrite of the same values in another layout would fail.
    /// </summary>
    private const string SAVE = "{\"coin\":35,\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-hostile", Guid.NewGuid().ToString("N"));

    public HostileFilesCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Recursive deletion removes a symbolic link itself and does not follow it, so a planted
        // link does not lead the cleanup out of this folder.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The limit matters most for FIFOs: opening one for reading blocks until a writer comes, and
    /// here that would otherwise stall the test run.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(params string[] args) =>
        PlantedFile.WithinSeconds(60, () => CliRun.Run(args));

    private static void AssertNoCrash((int code, string stdout, string stderr) r)
    {
        Assert.DoesNotContain("Unhandled", r.stderr);
        // Lines of a .NET stack trace start this way, so a command that catches an exception but
        // prints its trace fails too.
        Assert.DoesNotContain("   at ", r.stderr);
    }

    // A short replay of level 1, recorded as the window records one.
    private string Recording()
    {
        string path = Path.Combine(_dir, "level1.replay");
        // Recording uses a data folder of its own, so it leaves nothing in the folder under test.
        // Its exit code is checked here, so that a failed recording is not taken for the refusal a
        // test expects later.
        var r = Run("simulate", "--level", "1", "--seconds", "0.5", "--data-dir", Path.Combine(_dir, "rec"), "--record", path, "--out", Path.Combine(_dir, "rec.json"));
        Assert.True(r.code == 0, r.stderr);
        return path;
    }

    /// <summary>
    /// Pairs each verb with each place, 16 cases in all.
    /// </summary>
    public static IEnumerable<object[]> UncreatableFolders() =>
        from verb in new[] { "simulate", "simulate --replay", "autoplay", "save-loop" }
        from place in new[] { "a file", "under a file", "a name of 256 bytes", "inside /proc" }
        select new object[] { verb, place };

    [Theory]
    [MemberData(nameof(UncreatableFolders))]
    public void A_data_folder_that_cannot_be_made_ends_in_a_message_never_a_crash(string verb, string where)
    {
        string file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "x");
        // None of these places depends on permission bits, so they fail for root as well: a file
        // is no folder and can hold none, the long name is one byte over the usual Linux limit of
        // 255, and /proc takes no new entries.
        string dir = where switch
        {
            "a file" => file,
            "under a file" => Path.Combine(file, "data"),
            "a name of 256 bytes" => Path.Combine(_dir, new string('n', 256)),
            _ => "/proc/varnhold-" + Guid.NewGuid().ToString("N"),
        };
        string report = Path.Combine(_dir, "report.json");

        // Only the matching arm is evaluated, so a recording is made just for the replay case.
        var r = verb switch
        {
            "simulate" => Run("simulate", "--level", "1", "--seconds", "1", "--data-dir", dir, "--out", report),
            "simulate --replay" => Run("simulate", "--replay", Recording(), "--data-dir", dir, "--out", report),
            "autoplay" => Run("autoplay", "--level", "1", "--seconds", "1", "--data-dir", dir),
            _ => Run("save-loop", "--data-dir", dir, "--saves", "1"),
        };

        AssertNoCrash(r);
        // The file in the way must survive: a command may not delete it to make room for its
        // folder.
        Assert.Equal("x", File.ReadAllText(file));
        switch (verb)
        {
            // This matches the plain verb only; "simulate --replay" is a different string and
            // falls to the default case with autoplay.
            case "simulate":
                // It plays on and reports; the save it could not write is in the report's log.
                Assert.True(r.code == 0, r.stderr);
                Assert.True(File.Exists(report));
                break;
            case "save-loop":
                // The save loop reports a failed save on standard output, as part of its normal
                // result.
                Assert.Contains("not saved: ", r.stdout);
                break;
            default:
                // A tool that must write a save of its own refuses at once.
                Assert.Equal(1, r.code);
                Assert.StartsWith("varnhold: the data folder ", r.stderr);
                Assert.Contains(" cannot be made (", r.stderr);
                break;
        }
    }

    [Theory]
    [InlineData("simulate --replay")]
    [InlineData("autoplay")]
    public void A_tool_never_writes_into_a_folder_another_copy_holds(string verb)
    {
        // Recorded before the folder is locked and into another one, so the run under test is the
        // only one to meet the lock.
        string replay = verb == "autoplay" ? "" : Recording();
        string held = Path.Combine(_dir, "held");
        Directory.CreateDirectory(held);
        string save = Path.Combine(held, "GameData.json");
        File.WriteAllText(save, SAVE);
        using DataFolderLock game = DataFolderLock.Acquire(held);
        // Without the lock in hand, the refusal checked below would prove nothing.
        Assert.True(game.IsHeld);
        // Listed after the lock is taken, so anything that locking itself adds to the folder is in
        // both listings.
        string[] before = Directory.GetFileSystemEntries(held);

        var r = verb == "autoplay"
            ? Run("autoplay", "--level", "1", "--seconds", "60", "--data-dir", held)
            : Run("simulate", "--replay", replay, "--data-dir", held, "--out", Path.Combine(_dir, "r.json"));

        AssertNoCrash(r);
        Assert.Equal(1, r.code);
        Assert.Contains("another copy of Varnhold holds the data folder " + held, r.stderr);
        Assert.Equal(SAVE, File.ReadAllText(save));
        Assert.Equal(before, Directory.GetFileSystemEntries(held)); // not even a log line
    }

    [Fact]
    public void A_replay_without_a_data_folder_plays_in_a_scratch_one_and_takes_it_away()
    {
        string replay = Recording();
        // Its own process with a temporary folder of this test's own, so that no other test's scratch folders count.
        string tmp = Path.Combine(_dir, "tmp");
        Directory.CreateDirectory(tmp);
        var info = new ProcessStartInfo(SaveLoopProcess.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "varnhold.dll"), "simulate", "--replay", replay, "--out", Path.Combine(_dir, "r.json") })
            info.ArgumentList.Add(a);
        // On Unix, .NET takes the temporary folder from TMPDIR, so scratch folders of the child
        // process land where the test can count them.
        info.Environment["TMPDIR"] = tmp;
        // Where the game's own data folder would be: it must not be made.
        string own = Path.Combine(_dir, "xdg-data");
        info.Environment["XDG_DATA_HOME"] = own;
        // A value inherited from the machine running the tests could give the child a data folder,
        // and this case is about having none.
        info.Environment.Remove("VARNHOLD_DATA_DIR");
        using Process p = Process.Start(info)!;
        string stderr = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));

        Assert.True(p.ExitCode == 0, stderr);
        Assert.True(File.Exists(Path.Combine(_dir, "r.json")));
        // The report goes outside this folder, so anything found here is a leftover of the run.
        Assert.Empty(Directory.GetFileSystemEntries(tmp));
        Assert.False(Directory.Exists(own));
    }

    /// <summary>
    /// The last value is the expected exit code: 2 where the option's value is itself unusable
    /// (empty, a folder, or below a missing folder), 1 for a path in /proc, whose parent exists but
    /// accepts no new file.
    /// </summary>
    [Theory]
    [InlineData("--out", "", 2)]
    [InlineData("--out", "FOLDER", 2)]
    [InlineData("--out", "MISSING/report.json", 2)]
    [InlineData("--record", "", 2)]
    [InlineData("--record", "FOLDER", 2)]
    [InlineData("--data-dir", "", 2)]
    [InlineData("--out", "/proc/varnhold-report.json", 1)]
    [InlineData("--record", "/proc/varnhold.replay", 1)]
    public void An_output_that_cannot_be_written_is_said_plainly(string option, string value, int code)
    {
        string folder = Path.Combine(_dir, "a folder");
        Directory.CreateDirectory(folder);
        // Attribute arguments must be constants, so the cases carry placeholder words that become
        // real paths here.
        value = value.Replace("FOLDER", folder).Replace("MISSING", Path.Combine(_dir, "missing"));
        var args = new List<string> { "simulate", "--level", "1", "--seconds", "0.2" };
        // Left out when it is the option under test, so that it is not given twice.
        if (option != "--data-dir") args.AddRange(new[] { "--data-dir", Path.Combine(_dir, "data") });
        args.AddRange(new[] { option, value });

        var r = Run(args.ToArray());

        AssertNoCrash(r);
        Assert.Equal(code, r.code);
        // The message must open with the option at fault, so the user knows which argument to
        // change.
        Assert.StartsWith("varnhold: " + option, r.stderr);
    }

    /// <summary>
    /// Copies the shipped content into the test's folder, so that a test can damage it freely. Only
    /// files are listed, so an empty folder would not be carried over.
    /// </summary>
    private string ContentCopy()
    {
        string shipped = ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder");
        string copy = Path.Combine(_dir, "content");
        foreach (string f in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(shipped, f);
            // Leaves out whatever has a relative path beginning with "fonts"; the commands run on
            // this copy are expected to get as far as their checks without it.
            if (rel.StartsWith("fonts")) continue;
            // Creating a folder that exists does nothing, so this can run for each file without a
            // test first.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(copy, rel))!);
            File.Copy(f, Path.Combine(copy, rel));
        }
        return copy;
    }

    [Fact]
    public void Validate_names_every_level_that_is_no_regular_file_and_goes_on_past_it()
    {
        string content = ContentCopy();
        string levels = Path.Combine(content, "levels");
        // A fixed order means the same three levels are spoiled each time. The first one stays
        // whole, so a good file comes before the bad ones; the test needs at least four levels.
        string[] files = Directory.GetFiles(levels, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        using var fifo = Replace(files[1], PlantedFile.FIFO);
        using var link = Replace(files[2], PlantedFile.LINK_OUT);
        // Setting the length writes no data, so on file systems with sparse files the 2 GB take
        // hardly any disk space. The size alone must be enough for the refusal.
        using (var fs = new FileStream(files[3], FileMode.Truncate)) fs.SetLength(2_000_000_000);

        var r = Run("validate", "--content", content);

        AssertNoCrash(r);
        Assert.Equal(1, r.code);
        Assert.Contains("is a FIFO, not a regular file", r.stderr);
        Assert.Contains("is a link, not a regular file", r.stderr);
        Assert.Contains("is over 4,000,000 bytes", r.stderr);
        // All levels but the three spoiled ones must still pass: with ten files, seven "ok" lines.
        Assert.Equal(files.Length - 3, r.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(l => l.StartsWith("ok ")));
        link.AssertOutsideUntouched();
    }

    /// <summary>
    /// Deletes the copied level and plants a special file under the same name. The caller owns the
    /// result and must dispose of it.
    /// </summary>
    private static PlantedFile Replace(string path, string kind)
    {
        File.Delete(path);
        return PlantedFile.Make(path, kind);
    }

    /// <summary>
    /// An absolute path, a climb out of the folder and an empty name. Path.Combine drops its first
    /// part when the second is absolute, so joining alone would not keep "/dev/zero" inside, and
    /// reading that device never ends.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("../../outside.json")]
    [InlineData("")]
    public void A_build_list_entry_outside_the_content_folder_is_refused(string entry)
    {
        string content = ContentCopy();
        string build = Path.Combine(content, "build.json");
        // The bad entry comes third, after two good ones, which is why the message must name
        // scenes[2]. Serializing it adds the quotes and any escapes.
        File.WriteAllText(build, "{\"scenes\": [\"start\", \"levels/01-first-steps.json\", " + System.Text.Json.JsonSerializer.Serialize(entry) + "]}");

        // Both commands depend on the build list, and both must refuse it in the same words.
        foreach (var r in new[] { Run("validate", "--content", content), Run("autoplay", "--level", "1", "--content", content) })
        {
            AssertNoCrash(r);
            Assert.Equal(1, r.code);
            Assert.Contains(build + ": scenes[2]: must name a level file inside the content folder", r.stderr);
        }
    }

    [Fact]
    public void A_content_folder_without_animators_is_said_plainly()
    {
        string content = ContentCopy();
        Directory.Delete(Path.Combine(content, "animators"), true);

        var r = Run("autoplay", "--level", "1", "--content", content);

        AssertNoCrash(r);
        Assert.Equal(1, r.code);
        // The whole error output is compared, so a second message or a trace beside this one would
        // fail the test.
        Assert.Equal("varnhold: " + Path.Combine(content, "animators") + ": the animators folder is missing", r.stderr.Trim());
    }

    /// <summary>
    /// Pairs each of the three input options with each kind that PlantedFile offers.
    /// </summary>
    public static IEnumerable<object[]> InputKinds() =>
        from input in new[] { "--script", "--replay", "--level-file" }
        from kind in PlantedFile.Kinds()
        select new object[] { input, kind };

    [Theory]
    [MemberData(nameof(InputKinds))]
    public void A_script_replay_or_level_file_that_is_no_regular_file_is_refused_at_once(string input, string kind)
    {
        string path = Path.Combine(_dir, "input");
        using PlantedFile planted = PlantedFile.Make(path, kind);
        var args = new List<string> { "simulate", "--data-dir", Path.Combine(_dir, "data"), input, path };
        // A script needs a level to play; the other two inputs are run without naming one.
        if (input == "--script") args.AddRange(new[] { "--level", "1" });

        var r = Run(args.ToArray());

        AssertNoCrash(r);
        Assert.Equal(1, r.code);
        Assert.Contains(path, r.stderr);
        // The two link kinds must be called links; for the rest it is enough that the message says
        // the path is not a regular file.
        Assert.Contains(kind == PlantedFile.LINK_NOWHERE || kind == PlantedFile.LINK_OUT ? "is a link" : "not a regular file", r.stderr);
        planted.AssertOutsideUntouched();
    }

    [Fact]
    public void A_save_the_user_may_not_read_is_left_as_it_is_and_nothing_is_saved_over_it()
    {
        string dir = Path.Combine(_dir, "closed");
        Directory.CreateDirectory(dir);
        string save = Path.Combine(dir, "GameData.json");
        File.WriteAllText(save, SAVE);
        // Mode 0 shuts out even the owner. It does not stop the file from being replaced, though:
        // a rename over it needs rights on the folder only, so the command itself has to hold
        // back.
        File.SetUnixFileMode(save, UnixFileMode.None);

        // Root reads any file through its capability to override file modes: as root the run is
        // started without it (and without the one to read past them), still as root.
        var info = new ProcessStartInfo(Environment.IsPrivilegedProcess ? "setpriv" : SaveLoopProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // As root, the program started is setpriv, and the dotnet host becomes one of its
        // arguments; otherwise the host is started directly. The arguments for the game come after
        // this in both cases, so this block must run first.
        if (Environment.IsPrivilegedProcess)
        {
            foreach (string a in new[] { "--bounding-set=-dac_override,-dac_read_search", SaveLoopProcess.DotnetHost() }) info.ArgumentList.Add(a);
        }
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "varnhold.dll"), "save-loop", "--data-dir", dir, "--saves", "2" }) info.ArgumentList.Add(a);
        // Anything the child writes below its home folder then stays within the test's folder.
        info.Environment["HOME"] = dir;
        using Process p = Process.Start(info)!;
        string stdout = p.StandardOutput.ReadToEnd();
        string stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(30_000));

        Assert.True(p.ExitCode == 0, stderr);
        // The unreadable save yields a total of 0, and each of the two requested saves is answered
        // by the notice.
        Assert.Equal("loaded 0\nnot saved: " + LevelManager.FORBIDDEN_SAVE_NOTICE + "\nnot saved: " + LevelManager.FORBIDDEN_SAVE_NOTICE + "\n", stdout);
        // A replacement file would normally bring its own mode, so an unchanged mode also shows
        // that the save was not swapped for another.
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(save));
        Assert.Equal(SAVE, File.ReadAllText(save));
        // The save must not be set aside under the suffix for unreadable files either; it keeps
        // its name and place.
        Assert.False(File.Exists(save + GameDataFile.UNREADABLE_SUFFIX));
    }
}
