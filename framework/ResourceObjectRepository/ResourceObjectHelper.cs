using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Varnhold.Platform.Services;

namespace Zorvane.Core.ResourceObjectRepository.Utility;

/// <summary>
/// Loads assets from the resources folder, which is the game's <c>content/</c> folder. An asset
/// of type <see cref="string"/> is any file's text, of type <c>byte[]</c> any file's bytes, and
/// of any other type a <c>.json</c> file read as that type.
/// </summary>
public static class ResourceObjectHelper
{
    /// <summary>Why the loader is not for the natively compiled game: it reads any T by reflection.</summary>
    internal const string REFLECTION_JSON = "Reads JSON assets of any type by reflection; not for the natively compiled game.";

    private static string? _resourcesRoot;

    /// <summary>The resources folder; found with <see cref="ContentFolder.Locate()"/> on first use unless set. Setting null looks it up again.</summary>
    [AllowNull]
    public static string ResourcesRoot
    {
        get => _resourcesRoot ??= ContentFolder.Locate()
            ?? throw new DirectoryNotFoundException("No \"" + ContentFolder.FOLDER_NAME + "\" folder found beside "
                + AppContext.BaseDirectory + " or above it");
        set => _resourcesRoot = value;
    }

    /// <summary>
    /// Every asset of type T under <paramref name="path"/> (a folder of the resources folder, with
    /// its subfolders), in ordinal order of their paths. A missing folder holds no assets.
    /// </summary>
    /// <exception cref="InvalidDataException">A <c>.json</c> file under the path cannot be read as T; the message names the file.</exception>
    [RequiresUnreferencedCode(REFLECTION_JSON)]
    [RequiresDynamicCode(REFLECTION_JSON)]
    public static IEnumerable<T> GetAllInstancesFromResources<T>(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string root = ResourcesRoot;
        string folder = Path.GetFullPath(Path.Combine(root, path));
        if (!Directory.Exists(folder)) return Array.Empty<T>();

        string[] files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var items = new List<T>();
        foreach (string file in files)
        {
            if (typeof(T) == typeof(string)) items.Add((T)(object)File.ReadAllText(file));
            else if (typeof(T) == typeof(byte[])) items.Add((T)(object)File.ReadAllBytes(file));
            else if (file.EndsWith(".json", StringComparison.OrdinalIgnoreCase)) items.Add(ReadJson<T>(file));
        }
        return items;
    }

    [RequiresUnreferencedCode(REFLECTION_JSON)]
    [RequiresDynamicCode(REFLECTION_JSON)]
    private static T ReadJson<T>(string file)
    {
        try
        {
            T? item = JsonSerializer.Deserialize<T>(File.ReadAllText(file), Json.Options);
            return item ?? throw new InvalidDataException(file + ": holds null, not a " + typeof(T).Name);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(file + ": cannot be read as " + typeof(T).Name + " (" + e.Message + ")", e);
        }
    }
}
