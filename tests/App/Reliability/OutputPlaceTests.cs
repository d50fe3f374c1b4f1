/*
 * Runs the command-line verbs and the windowed screenshot with a link, FIFO or device planted
 * where their output should go, then checks the exit code, the error text and what is left on
 * disk. PlantedFile supplies the kinds and checks that what lies outside stayed untouched. A link
 * must give way to a real file with exit code 0; the other kinds must end in exit code 1 and a
 * message. Each test case works in its own GUID-named folder, deleted in Dispose.
 */
using Varnhold.Tests.CommandLine;
using Varnhold.Tests.Files;
using Varnhold.Tests.Windowed;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// Every file a verb writes, with something other than a regular file in its place: a link is
/// replaced by the file (what it pointed to is never written), a FIFO or device is refused before
/// the run with a message, never waited on.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class OutputPlaceTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-output-place", Guid.NewGuid().ToString("N"));

    public OutputPlaceTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Crosses the three outputs with the planted kinds except a folder; a kind added to
    /// PlantedFile.Kinds() is picked up here and expected to be refused unless it is one of the two
    /// links.
    /// </summary>
    public static IEnumerable<object[]> Cases() =>
        from output in new[] { "simulate --out", "simulate --record", "edit --out" }
        from kind in PlantedFile.Kinds().Where(k => k != PlantedFile.FOLDER)
        select new object[] { output, kind };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_output_in_place_of_a_link_fifo_or_device_never_writes_through_it_nor_hangs(string output, string kind)
    {
        string path = Path.Combine(_dir, "output");
        using PlantedFile planted = PlantedFile.Make(path, kind);
        string script = Path.Combine(_dir, "steps.json");
        File.WriteAllText(script, "{\"steps\": [{\"do\": \"save\"}]}");
        string data = Path.Combine(_dir, "data");
        string report = Path.Combine(_dir, "report.json");
        // The --record case sends its report to a separate, free path, so only the recording meets
        // the planted file.
        string[] args = output switch
        {
            "simulate --out" => new[] { "simulate", "--level", "1", "--seconds", "0.2", "--data-dir", data, "--out", path },
            "simulate --record" => new[] { "simulate", "--level", "1", "--seconds", "0.2", "--data-dir", data, "--out", report, "--record", path },
            _ => new[] { "edit", "--script", script, "--out", path },
        };

        var (code, _, stderr) = PlantedFile.WithinSeconds(60, () => CliRun.Run(args));

        // Stack trace frames in .NET start with "   at ", so this rules out an unhandled exception
        // shown to the user.
        Assert.DoesNotContain("   at ", stderr);
        planted.AssertOutsideUntouched();
        if (kind is PlantedFile.LINK_OUT or PlantedFile.LINK_NOWHERE)
        {
            Assert.True(code == 0, stderr);
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.True(new FileInfo(path).Length > 0);
        }
        else
        {
            Assert.Equal(1, code);
            // The message names the option at fault: "simulate --record" split on "--" gives
            // "record", so the text must start "varnhold: --record: ".
            Assert.StartsWith("varnhold: --" + output.Split("--")[1] + ": " + path + " is a ", stderr);
            Assert.Contains(", not a regular file", stderr);
            // In the --record case a report here would mean the run went ahead before its other
            // output was refused.
            Assert.False(File.Exists(report));
        }
    }

    [WindowedTheory]
    [InlineData(PlantedFile.LINK_OUT)]
    [InlineData(PlantedFile.FIFO)]
    public void A_screenshot_in_place_of_a_link_or_fifo_never_writes_through_it_nor_hangs(string kind)
    {
        string path = Path.Combine(_dir, "shot.png");
        using PlantedFile planted = PlantedFile.Make(path, kind);

        var (code, _, stderr) = AppProcess.Run(TimeSpan.FromSeconds(120),
            "screenshot", "--at", "0.2", "--out", path, "--data-dir", Path.Combine(_dir, "data"), "--window", "320x240");

        planted.AssertOutsideUntouched();
        if (kind == PlantedFile.FIFO)
        {
            Assert.Equal(1, code);
            Assert.StartsWith("varnhold: --out: " + path + " is a FIFO, not a regular file", stderr);
            return;
        }
        Assert.True(code == 0, stderr);
        Assert.Null(new FileInfo(path).LinkTarget);
        Assert.Equal(0x89, File.ReadAllBytes(path)[0]); // a PNG's first byte
        // The pattern also catches a leftover temporary file whose name starts with "shot".
        Assert.Equal(new[] { path }, Directory.GetFiles(_dir, "shot*"));
    }
}
