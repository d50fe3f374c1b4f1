using System.Text.Json;

namespace Varnhold.Platform.Scenes;

/// <summary>
/// The scenes of the build in order: index 0 is the start scene, 1..N the levels. Read from
/// <c>content/build.json</c>: <c>{"scenes": ["start", "levels/01-first-steps.json", ...]}</c>.
/// </summary>
public sealed class BuildList
{
    public BuildList(IReadOnlyList<string> scenes) => Scenes = scenes;

    public IReadOnlyList<string> Scenes { get; }
    public int Count => Scenes.Count;

    /// <summary>The largest build list read; the shipped one is a few hundred bytes.</summary>
    public const long MAX_BYTES = 1_000_000;

    /// <exception cref="InvalidDataException">The file cannot be read (a link, FIFO, device, too large) or is no build list.</exception>
    public static BuildList Load(string path)
    {
        string text;
        try
        {
            text = Varnhold.Platform.Core.SafeFile.ReadAllText(path, MAX_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException(path + ": cannot be read (" + e.Message + ")", e);
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            if (!doc.RootElement.TryGetProperty("scenes", out JsonElement arr) || arr.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException(path + ": expected an object with a \"scenes\" array");
            var list = new List<string>();
            int i = 0;
            foreach (JsonElement e in arr.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String)
                    throw new InvalidDataException(path + ": scenes[" + i + "] must be a string");
                list.Add(e.GetString()!);
                i++;
            }
            return new BuildList(list);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(path + ": not valid JSON (" + e.Message + ")", e);
        }
    }
}
