/*
 * Checks how LevelLibrary lists the level files in a player's data folder and how it names a new
 * one. Every test instance works in a temporary folder of its own, made in the constructor and
 * deleted in Dispose. Put writes files into it, and the tests then compare what List and NewPath
 * return.
 */
using Varnhold.Editor;

namespace Varnhold.Tests.Editor;

/// <summary>The player's own levels in the data folder, as the levels page lists them.</summary>
public sealed class LevelLibraryTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "varnhold-library", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Put writes straight into this folder, so it has to exist before a test body runs.
    /// </summary>
    public LevelLibraryTests() => Directory.CreateDirectory(LevelLibrary.FolderIn(_data));

    public void Dispose()
    {
        // An IOException while clearing up is swallowed, so a leftover folder does not fail the
        // test.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private const string GOOD = """
        { "name": "Made by hand", "armies": { "ally": 3, "enemy": 2 }, "islands": [
          { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 3, "base": true },
          { "id": "keep", "x": 0, "z": 40, "owner": "Enemy", "soldiers": 2, "base": true } ] }
        """;

    private string Put(string name, string text)
    {
        string path = Path.Combine(LevelLibrary.FolderIn(_data), name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Levels_dropped_in_the_folder_are_listed_the_good_playable_and_the_rest_with_why()
    {
        Put("a-good.json", GOOD);
        // Only the island "home" has 3 soldiers, so only it changes: it now holds 5 while the ally
        // army is still 3.
        Put("b-broken.json", GOOD.Replace("\"soldiers\": 3, \"base\"", "\"soldiers\": 5, \"base\""));
        Put("c-not-json.json", "{ this is not");
        Put("d-notes.txt", "not a level file at all");
        if (!OperatingSystem.IsWindows())
            File.CreateSymbolicLink(Path.Combine(LevelLibrary.FolderIn(_data), "e-link.json"), Put("../outside.json", GOOD));

        List<LevelLibrary.Entry> entries = LevelLibrary.List(_data);

        // The text file is not listed, which leaves three JSON files, and the link as a fourth
        // where it was made.
        Assert.Equal(OperatingSystem.IsWindows() ? 3 : 4, entries.Count);
        Assert.True(entries[0].IsPlayable);
        Assert.Equal("Made by hand", entries[0].Name);
        Assert.Contains("island \"home\"", entries[1].Problem);
        Assert.Contains("c-not-json.json", entries[2].Problem);
        if (!OperatingSystem.IsWindows()) Assert.False(entries[3].IsPlayable, "a link to a level elsewhere is not read");
    }

    [Theory]
    [InlineData("My Level!", "my-level.json")]
    [InlineData("", "level.json")]
    [InlineData("../../etc/passwd", "etc-passwd.json")]
    public void A_new_level_gets_a_plain_file_name_in_the_folder(string name, string file)
    {
        Assert.Equal(Path.Combine(LevelLibrary.FolderIn(_data), file), LevelLibrary.NewPath(_data, name));
        // Taking the first name makes the next call number it: "my-level.json" is followed by
        // "my-level-2.json".
        Put(file, GOOD);
        Assert.Equal(Path.Combine(LevelLibrary.FolderIn(_data), Path.GetFileNameWithoutExtension(file) + "-2.json"), LevelLibrary.NewPath(_data, name));
    }
}
