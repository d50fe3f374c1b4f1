using System.Text.Json;

namespace Varnhold.App;

/// <summary>
/// Where each value of a JSON script starts, by its path in the tree (<c>steps[2].angle</c>), so
/// that a fault found after parsing can still be told by its line and position.
/// </summary>
internal sealed class ScriptPlaces
{
    private readonly Dictionary<string, long> _offsets = new(StringComparer.Ordinal);
    private readonly List<long> _lineStarts = new() { 0 };

    private ScriptPlaces(byte[] bytes)
    {
        // Line starts found once, so that placing each of many steps stays cheap.
        for (int i = 0; i < bytes.Length; i++)
            if (bytes[i] == '\n') _lineStarts.Add(i + 1);
    }

    public static ScriptPlaces Find(byte[] bytes)
    {
        var places = new ScriptPlaces(bytes);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        var path = new List<string>();
        var arrayIndex = new Stack<int>();
        string? pendingName = null;
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonTokenType.PropertyName:
                    pendingName = reader.GetString();
                    continue;
                case JsonTokenType.EndObject:
                case JsonTokenType.EndArray:
                    if (reader.TokenType == JsonTokenType.EndArray) arrayIndex.Pop();
                    if (path.Count > 0) path.RemoveAt(path.Count - 1);
                    continue;
            }
            // A value starts here: name it by its place in the tree.
            string name;
            if (pendingName is not null) name = (path.Count > 0 && path[^1].Length > 0 ? path[^1] + "." : "") + pendingName;
            else if (arrayIndex.Count > 0)
            {
                int k = arrayIndex.Pop() + 1;
                arrayIndex.Push(k);
                name = path[^1] + "[" + k + "]";
            }
            else name = "";
            pendingName = null;
            places._offsets.TryAdd(name, reader.TokenStartIndex);
            if (reader.TokenType == JsonTokenType.StartObject) path.Add(name);
            else if (reader.TokenType == JsonTokenType.StartArray)
            {
                path.Add(name);
                arrayIndex.Push(-1);
            }
        }
        return places;
    }

    public (int line, int position) Of(string path)
    {
        long offset = _offsets.TryGetValue(path, out long o) ? o : 0;
        int found = _lineStarts.BinarySearch(offset);
        int line = found >= 0 ? found : ~found - 1;
        return (line + 1, (int)(offset - _lineStarts[line]) + 1);
    }
}
