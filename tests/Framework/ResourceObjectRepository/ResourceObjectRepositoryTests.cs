/*
 * Checks that a repository reads the assets under a path below the resources root, keeps them in
 * order and loads them once. Every test writes real files into its own temporary content folder,
 * builds a repository and reads Items, which is where loading happens. The root is a static
 * setting shared by all repositories, so the constructor sets it and Dispose clears it again.
 */
using Zorvane.Core.ResourceObjectRepository;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests.ResourceObjectRepository;

public sealed class ResourceObjectRepositoryTests : IDisposable
{
    public sealed class Palette
    {
        public string name = "";
        public int shade;
    }

    private readonly string _root = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"), "content");

    public ResourceObjectRepositoryTests()
    {
        Directory.CreateDirectory(_root);
        ResourceObjectHelper.ResourcesRoot = _root;
    }

    public void Dispose()
    {
        ResourceObjectHelper.ResourcesRoot = null;
        // Deletes the unique folder above the content folder, so no empty parent stays behind.
        try { Directory.Delete(Path.GetDirectoryName(_root)!, true); } catch (IOException) { }
    }

    private void Write(string relative, string text)
    {
        string path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The files are written b before a, so the expected red, blue, rim shows path order and not
    /// order of creation. The text file and the asset under another path must both be missing.
    /// </summary>
    [Fact]
    public void Loads_every_json_asset_under_the_path_in_path_order_and_skips_other_files()
    {
        Write("palettes/b.json", "{\"name\":\"blue\",\"shade\":2}");
        Write("palettes/a.json", "{\"name\":\"red\",\"shade\":1}");
        Write("palettes/dark/c.json", "{\"name\":\"rim\",\"shade\":3}");
        Write("palettes/readme.txt", "not an asset");
        Write("other/d.json", "{\"name\":\"elsewhere\",\"shade\":9}");

        var repo = new ResourceObjectRepository<Palette>("palettes");

        Assert.Equal(new[] { "red", "blue", "rim" }, repo.Items.Select(p => p.name));
    }

    /// <summary>
    /// The second file is written after the first read and must stay unseen. In the false case the
    /// first result is empty and the count stays 0, so an empty result must count as loaded too.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Items_are_loaded_once_also_when_the_first_load_found_nothing(bool startWithAsset)
    {
        if (startWithAsset) Write("palettes/a.json", "{\"name\":\"red\",\"shade\":1}");
        var repo = new ResourceObjectRepository<Palette>("palettes");
        IReadOnlyCollection<Palette> first = repo.Items;

        Write("palettes/z.json", "{\"name\":\"late\",\"shade\":5}");

        Assert.Same(first, repo.Items);
        Assert.Equal(startWithAsset ? 1 : 0, repo.Items.Count);
    }

    /// <summary>
    /// With string as the item type the raw text is returned, so the json file comes back as its
    /// two characters and the txt file is not skipped.
    /// </summary>
    [Fact]
    public void Text_assets_are_every_file_under_the_path()
    {
        Write("notes/one.txt", "first");
        Write("notes/two.json", "{}");

        Assert.Equal(new[] { "first", "{}" }, new ResourceObjectRepository<string>("notes").Items);
    }

    /// <summary>
    /// Covers cut-off JSON, a value of the wrong type and a literal null. The constructor stands
    /// outside the assertion, so the refusal has to come from reading Items.
    /// </summary>
    [Theory]
    [InlineData("{\"name\":", "palettes/broken.json: cannot be read as Palette")]
    [InlineData("{\"name\":\"x\",\"shade\":\"dark\"}", "palettes/broken.json: cannot be read as Palette")]
    [InlineData("null", "palettes/broken.json: holds null, not a Palette")]
    public void A_bad_asset_is_refused_with_its_file(string text, string expected)
    {
        Write("palettes/broken.json", text);
        var repo = new ResourceObjectRepository<Palette>("palettes");

        var e = Assert.Throws<InvalidDataException>(() => repo.Items);

        Assert.Contains(expected.Replace('/', Path.DirectorySeparatorChar), e.Message);
    }

    [Fact]
    public void A_missing_path_is_refused_by_name()
    {
        Assert.Equal("resourcesPath", Assert.Throws<ArgumentNullException>(() => new ResourceObjectRepository<Palette>(null!)).ParamName);
    }
}
