using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests.ResourceObjectRepository;

public sealed class ContentFolderTests : IDisposable
{
    private readonly string _top = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_top, true); } catch (IOException) { }
    }

    private string Dir(string relative)
    {
        string path = Path.Combine(_top, relative);
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// Folder layouts as "path" (a folder) or "path/build.json" (a build list); the executable sits
    /// in "exe", the walk starts in "src/tests/bin".
    /// </summary>
    [Theory]
    [InlineData(new[] { "exe/content", "src/content/build.json" }, "exe/content")]
    [InlineData(new[] { "src/content/build.json" }, "src/content")]
    [InlineData(new[] { "src/tests/content", "src/content/build.json" }, "src/content")]
    [InlineData(new[] { "src/tests/content", "content" }, "src/tests/content")]
    [InlineData(new[] { "src/tests/bin/content/build.json", "src/content/build.json" }, "src/tests/bin/content")]
    [InlineData(new string[0], null)]
    public void Prefers_the_folder_beside_the_executable_then_the_nearest_with_a_build_list(string[] layout, string? expected)
    {
        string exe = Dir("exe");
        string start = Dir("src/tests/bin");
        foreach (string entry in layout)
        {
            if (entry.EndsWith("build.json"))
            {
                string folder = Dir(Path.GetDirectoryName(entry)!);
                File.WriteAllText(Path.Combine(folder, "build.json"), "{\"scenes\":[]}");
            }
            else Dir(entry);
        }

        string? found = ContentFolder.Locate(exe, start);

        if (expected is null)
        {
            // A stray content folder above the temporary folder would be found; only check it is none of ours.
            Assert.True(found is null || !found.StartsWith(_top));
        }
        else Assert.Equal(Path.Combine(_top, expected), found);
    }
}
