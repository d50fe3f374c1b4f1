using Varnhold.Tests.Windowed;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests.Release;

/// <summary>
/// The program, copied into a folder whose path has spaces and letters beyond ASCII, is started
/// from another working directory that holds a content folder of its own: it reads the content
/// beside itself, and never the working directory's.
/// </summary>
public sealed class ContentBesideProgramTests : IDisposable
{
    private readonly string _top = Path.Combine(Path.GetTempPath(), "varnhold-tests", "Spiele äöü " + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_top, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Validate_reads_the_content_beside_the_program_from_any_working_directory(bool contentBeside)
    {
        string program = Path.Combine(_top, "Varnhold für alle");
        Directory.CreateDirectory(program);
        foreach (string file in Directory.GetFiles(AppContext.BaseDirectory))
        {
            string name = Path.GetFileName(file);
            if (name.StartsWith("varnhold.", StringComparison.Ordinal) || name.StartsWith("Varnhold.", StringComparison.Ordinal) && !name.Contains(".Tests")
                || name is "Jitter2.dll" or "Raylib-cs.dll")
                File.Copy(file, Path.Combine(program, name));
        }
        string shipped = ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);

        // The working directory holds a content folder too: a broken one where the program has its
        // own, so reading it would fail; a whole one where the program has none, so reading it would pass.
        string workDir = Path.Combine(_top, "somewhere else");
        if (contentBeside)
        {
            CopyFolder(shipped, Path.Combine(program, "content"));
            Directory.CreateDirectory(Path.Combine(workDir, "content"));
            File.WriteAllText(Path.Combine(workDir, "content", "build.json"), "{ not json");
        }
        else CopyFolder(shipped, Path.Combine(workDir, "content"));

        (int code, string stdout, string stderr) = RunIn(workDir, Path.Combine(program, "varnhold.dll"), "validate");

        if (contentBeside)
        {
            Assert.True(code == 0, stderr);
            Assert.Contains("ok content/levels/01-first-steps.json", stdout);
        }
        else
        {
            Assert.Equal(1, code);
            Assert.Contains("no content folder", stderr);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private static (int code, string stdout, string stderr) RunIn(string workDir, string dll, params string[] args) =>
        AppProcess.RunIn(workDir, dll, TimeSpan.FromSeconds(60), args);
}
