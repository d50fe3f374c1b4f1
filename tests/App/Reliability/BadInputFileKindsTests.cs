/*
 * Crosses six ways of naming an input file on the command line with six kinds of unreadable file,
 * 36 cases in all. Each case plants the bad file at input.json, builds the arguments that point
 * the verb at it, runs the program under a time limit and checks the exit code, the message and
 * that no output was written. One combination, a closed file while the tests run as root, goes
 * through WithoutOverride instead of the usual runner.
 */
using System.Diagnostics;
using Varnhold.Tests.CommandLine;
using Varnhold.Tests.Files;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// Every verb that reads a file a user names, given each kind of file that is no readable level,
/// script or replay: it ends with a message that names the file and what is wrong with it, and
/// exit 1, never an unhandled exception or a hang.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BadInputFileKindsTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-input-kinds", Guid.NewGuid().ToString("N"));

    public BadInputFileKindsTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public const string MISSING = "missing", OVER_LIMIT = "over its size limit", CLOSED = "mode 000";

    public static IEnumerable<object[]> Cases() =>
        from verb in new[] { "validate", "simulate --level-file", "simulate --script", "simulate --replay", "edit FILE", "edit --script" }
        from kind in new[] { MISSING, PlantedFile.LINK_OUT, PlantedFile.FIFO, PlantedFile.FOLDER, OVER_LIMIT, CLOSED }
        select new object[] { verb, kind };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_file_of_the_wrong_kind_ends_in_a_message_naming_it_and_exit_1(string verb, string kind)
    {
        string path = Path.Combine(_dir, "input.json");
        PlantedFile? planted = null;
        switch (kind)
        {
            case MISSING: break;
            case OVER_LIMIT:
                // SetLength gives the file its size without writing two billion bytes, and the
                // stream is closed before the program opens it.
                using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(2_000_000_000);
                break;
            case CLOSED:
                // The content goes in first: once the mode is 000, an ordinary user could no
                // longer open the file to write it.
                File.WriteAllText(path, "{}");
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            // The link, the FIFO and the folder. A FIFO with no writer can block whoever opens it
            // to read, which is why the run below has a time limit.
            default: planted = PlantedFile.Make(path, kind); break;
        }
        string script = Path.Combine(_dir, "steps.json");
        // A valid script, used by the "edit FILE" row, so that the level file is the only bad
        // input there.
        File.WriteAllText(script, "{\"steps\": [{\"do\": \"save\"}]}");
        string output = Path.Combine(_dir, "out.json");
        string data = Path.Combine(_dir, "data");
        string[] args = verb switch
        {
            "validate" => new[] { "validate", path },
            "simulate --level-file" => new[] { "simulate", "--data-dir", data, "--level-file", path },
            "simulate --script" => new[] { "simulate", "--data-dir", data, "--level", "1", "--script", path },
            "simulate --replay" => new[] { "simulate", "--data-dir", data, "--replay", path },
            "edit FILE" => new[] { "edit", path, "--script", script, "--out", output },
            _ => new[] { "edit", "--script", path, "--out", output },
        };

        // Root reads a file of mode 000 all the same: that row runs as root without the
        // capabilities that override file modes, in a process of its own.
        var (code, _, stderr) = PlantedFile.WithinSeconds(60, () =>
            kind == CLOSED && Environment.IsPrivilegedProcess ? WithoutOverride(args) : CliRun.Run(args));

        Assert.DoesNotContain("Unhandled", stderr);
        // Three spaces and "at" begin a line of a .NET stack trace, so this also catches an
        // exception that was caught but printed in full.
        Assert.DoesNotContain("   at ", stderr);
        Assert.Equal(1, code);
        string expected = kind switch
        {
            MISSING => path + ": no such file",
            PlantedFile.LINK_OUT => path + ": is a link, not a regular file",
            PlantedFile.FIFO => path + ": is a FIFO, not a regular file",
            PlantedFile.FOLDER => path + ": is a folder, not a regular file",
            OVER_LIMIT => path + ": is over ",
            _ => path + ": may not be read",
        };
        Assert.Contains(expected, stderr);
        Assert.False(File.Exists(output));
        planted?.AssertOutsideUntouched();
        planted?.Dispose();
    }

    /// <summary>
    /// Takes the two capabilities that let root pass over file modes out of the bounding set, so
    /// the program started by setpriv can't get them back. It still runs as root, but mode 000 now
    /// stops it as it would any owner.
    /// </summary>
    private static (int code, string stdout, string stderr) WithoutOverride(string[] args)
    {
        var info = new ProcessStartInfo("setpriv") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { "--bounding-set=-dac_override,-dac_read_search", SaveLoopProcess.DotnetHost(), Path.Combine(AppContext.BaseDirectory, "varnhold.dll") })
            info.ArgumentList.Add(a);
        foreach (string a in args) info.ArgumentList.Add(a);
        using Process p = Process.Start(info)!;
        // Read in the background while stderr is read below: reading one stream to its end first
        // could hang, with the child blocked on a full pipe of the other.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        string stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr);
    }
}
