using System.Text.Json;
using System.Text.Json.Nodes;
using Varnhold.Enums;
using Varnhold.Level;

namespace Varnhold.Editor;

/// <summary>
/// What the level editor does to a level, whoever drives it (the window or a script): add, move,
/// copy, change and delete islands, change the level's own values, undo and redo every change,
/// and tell what rules the level breaks in the words of <c>validate</c>. A change that would
/// make the file unreadable (a wrong type, a bad owner) is refused and leaves the level as it
/// was; a level that breaks a rule can still be saved, as a draft, but not played.
/// </summary>
public sealed class LevelEditor
{
    private LevelDocument _document;
    private readonly List<string> _undo = new();
    private readonly List<string> _redo = new();
    private bool _armiesFollow = true;
    private List<LevelFileException>? _problems;
    private string _savedText;
    private (int Version, bool Unsaved) _unsavedAt = (-1, false);
    private (int Version, string File, LevelDefinition? Level)? _read;

    /// <summary>A level from nothing, or the document of an opened file.</summary>
    public LevelEditor(LevelDocument? document = null, string fileName = "level.json")
    {
        _document = document ?? LevelDocument.New();
        FileName = fileName;
        _savedText = Text;
    }

    /// <summary>
    /// True when the level differs from the file it was opened from or last saved to (or, for a
    /// new level, from the empty one): leaving now would lose work.
    /// </summary>
    public bool HasUnsavedChanges
    {
        get
        {
            if (_unsavedAt.Version != Version) _unsavedAt = (Version, Text != _savedText);
            return _unsavedAt.Unsaved;
        }
    }

    /// <summary>
    /// Puts a draft's level in place of this one, as a change that can be undone; the file it
    /// was opened from stays what a save is measured against. Refused when the draft is no level.
    /// </summary>
    public void RestoreDraft(string text)
    {
        LevelFileReader.Parse(text, FileName);
        LevelDocument draft;
        try
        {
            draft = LevelDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new LevelFileException(FileName, "", "not valid JSON (" + e.Message + ")");
        }
        if (draft.ToText() == Text) return;
        _undo.Add(Text);
        _redo.Clear();
        Restore(draft.ToText());
    }

    /// <summary>Opens a level's text; a file that is not a level is refused with the reader's message.</summary>
    public static LevelEditor Open(string text, string fileName)
    {
        LevelFileReader.Parse(text, fileName);
        try
        {
            return new LevelEditor(LevelDocument.Parse(text), fileName);
        }
        catch (JsonException e)
        {
            throw new LevelFileException(fileName, "", "not valid JSON (" + e.Message + ")");
        }
    }

    /// <summary>The name messages give the level by, as <c>validate</c> would name its file.</summary>
    public string FileName { get; set; }

    /// <summary>The level as it stands.</summary>
    public LevelDocument Document => _document;

    /// <summary>True when the level has an island with this id.</summary>
    public bool HasIsland(string id) => _document.Island(id) is not null;

    /// <summary>How many changes can be undone, and redone.</summary>
    public int UndoDepth => _undo.Count;
    public int RedoDepth => _redo.Count;

    /// <summary>
    /// True while the armies' sizes follow the soldiers on the islands the sides stand on; a
    /// change of the armies themselves stops that for the rest of the session.
    /// </summary>
    public bool ArmiesFollow => _armiesFollow;

    /// <summary>Counts the changes, undos and redos made so far: a view redraws the level when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>The level's text as it would be saved.</summary>
    public string Text => _document.ToText();

    /// <summary>Every rule the level breaks, in <c>validate</c>'s words and order; empty for a playable level.</summary>
    public IReadOnlyList<LevelFileException> Problems => _problems ??= Judge();

    /// <summary>True when the level breaks no rule and can be played.</summary>
    public bool IsPlayable => Problems.Count == 0;

    /// <summary>
    /// The level as the game reads it, the typed view the window shows and draws; null while it
    /// breaks a rule of the file format. It is read again only after a change.
    /// </summary>
    public LevelDefinition? Definition
    {
        get
        {
            if (_read is not { } read || read.Version != Version || read.File != FileName)
            {
                LevelDefinition? level;
                try { level = LevelFileReader.Parse(Text, FileName); }
                catch (LevelFileException) { level = null; }
                _read = read = (Version, FileName, level);
            }
            return read.Level;
        }
    }

    /// <summary>The problems that concern one island (by its id) or one field (by its key path).</summary>
    public IEnumerable<LevelFileException> ProblemsAt(string where) =>
        Problems.Where(p => p.Where == where || p.Where.StartsWith(where + ".", StringComparison.Ordinal));

    private List<LevelFileException> Judge()
    {
        try
        {
            return LevelRules.Problems(LevelFileReader.Parse(Text, FileName));
        }
        catch (LevelFileException e)
        {
            return new List<LevelFileException> { e };
        }
    }

    /// <summary>Adds an empty island of size 1 at (x, z).</summary>
    public void Add(string id, float x, float z)
    {
        if (id.Length == 0) throw new EditorException("an island needs an id");
        if (_document.Island(id) is not null) throw new EditorException("island \"" + id + "\" already exists");
        Change(d => d.Islands.Add((JsonNode)new JsonObject
        {
            [LevelKeys.ID] = id,
            [LevelKeys.X] = LevelDocument.Number(x),
            [LevelKeys.Z] = LevelDocument.Number(z),
            [LevelKeys.OWNER] = "Empty",
        }));
    }

    /// <summary>Moves an island's centre to (x, z).</summary>
    public void Move(string id, float x, float z)
    {
        Find(id);
        Change(d =>
        {
            JsonObject island = d.Island(id)!;
            island[LevelKeys.X] = LevelDocument.Number(x);
            island[LevelKeys.Z] = LevelDocument.Number(z);
        });
    }

    /// <summary>A copy of an island under a new id at (x, z), with its owner, soldiers, size and base mark.</summary>
    public void Copy(string id, string newId, float x, float z)
    {
        JsonObject source = Find(id);
        if (newId.Length == 0) throw new EditorException("an island needs an id");
        if (_document.Island(newId) is not null) throw new EditorException("island \"" + newId + "\" already exists");
        var copy = (JsonObject)source.DeepClone();
        copy[LevelKeys.ID] = newId;
        copy[LevelKeys.X] = LevelDocument.Number(x);
        copy[LevelKeys.Z] = LevelDocument.Number(z);
        Change(d => d.Islands.Add((JsonNode)copy));
    }

    /// <summary>Gives an island another id.</summary>
    public void Rename(string id, string newId)
    {
        Find(id);
        if (newId == id) return;
        if (newId.Length == 0) throw new EditorException("an island needs an id");
        if (_document.Island(newId) is not null) throw new EditorException("island \"" + newId + "\" already exists");
        Change(d => d.Island(id)![LevelKeys.ID] = newId);
    }

    /// <summary>Removes an island.</summary>
    public void Delete(string id)
    {
        Find(id);
        Change(d => d.Islands.Remove(d.Island(id)));
    }

    /// <summary>
    /// Sets keys of an island (x, z, size, owner, soldiers, base, figures), each as the level file
    /// writes it. A value equal to the key's default is left out of the file; a new soldier count
    /// without figures of its own lets the builder place the figures again.
    /// </summary>
    public void SetIsland(string id, JsonObject values)
    {
        Find(id);
        foreach (KeyValuePair<string, JsonNode?> kv in values)
        {
            if (kv.Key == LevelKeys.ID) continue;
            if (!LevelKeys.Island.Contains(kv.Key))
                throw new EditorException("\"" + kv.Key + "\" is not a key of an island (" + string.Join(", ", LevelKeys.Island.Skip(1)) + ")");
        }
        Change(d =>
        {
            JsonObject island = d.Island(id)!;
            foreach (KeyValuePair<string, JsonNode?> kv in values)
            {
                if (kv.Key == LevelKeys.ID) continue;
                if (IsDefault(kv.Key, kv.Value)) island.Remove(kv.Key);
                else LevelDocument.Place(island, kv.Key, kv.Value?.DeepClone(), LevelKeys.Island);
            }
            if (values.ContainsKey(LevelKeys.SOLDIERS) && !values.ContainsKey(LevelKeys.FIGURES)) island.Remove(LevelKeys.FIGURES);
        });
    }

    /// <summary>Sets the level's own values: <c>name</c>, and keys of <c>armies</c>, <c>tuning</c> or <c>camera</c>.</summary>
    public void SetLevel(JsonObject values)
    {
        foreach (KeyValuePair<string, JsonNode?> kv in values)
        {
            if (kv.Key is not (LevelKeys.NAME or LevelKeys.ARMIES or LevelKeys.TUNING or LevelKeys.CAMERA))
                throw new EditorException("\"" + kv.Key + "\" is not a value of the level (name, armies, tuning, camera)");
            if (kv.Key != LevelKeys.NAME && kv.Value is not JsonObject)
                throw new EditorException("\"" + kv.Key + "\" takes an object of its keys");
        }
        Change(d =>
        {
            foreach (KeyValuePair<string, JsonNode?> kv in values)
            {
                if (kv.Key == LevelKeys.NAME)
                {
                    d.SetTop(LevelKeys.NAME, kv.Value?.DeepClone() ?? "");
                    continue;
                }
                JsonObject section = d.Section(kv.Key);
                foreach (KeyValuePair<string, JsonNode?> field in (JsonObject)kv.Value!)
                    section[field.Key] = field.Value?.DeepClone();
                if (kv.Key == LevelKeys.ARMIES) _armiesFollow = false;
            }
        });
    }

    /// <summary>Takes the last change back; false when there is none.</summary>
    public bool Undo()
    {
        if (_undo.Count == 0) return false;
        _redo.Add(Text);
        Restore(_undo[^1]);
        _undo.RemoveAt(_undo.Count - 1);
        return true;
    }

    /// <summary>Makes the last undone change again; false when there is none.</summary>
    public bool Redo()
    {
        if (_redo.Count == 0) return false;
        _undo.Add(Text);
        Restore(_redo[^1]);
        _redo.RemoveAt(_redo.Count - 1);
        return true;
    }

    /// <summary>
    /// Writes the level to <paramref name="path"/>, broken rules and all (a draft): a temporary file
    /// beside it, flushed to the disk, then put in its place, so that a save never leaves half a file.
    /// </summary>
    public void Save(string path)
    {
        string text = Text;
        LevelFileWriter.Write(path, text);
        _savedText = text;
        _unsavedAt = (-1, false);
    }

    private void Restore(string text)
    {
        _document = LevelDocument.Parse(text);
        _problems = null;
        Version++;
    }

    private JsonObject Find(string id) =>
        _document.Island(id) ?? throw new EditorException("there is no island \"" + id + "\"");

    /// <summary>
    /// Makes one change on a copy, keeps it only if the file still reads, and puts the level as it
    /// was on the undo history.
    /// </summary>
    private void Change(Action<LevelDocument> change)
    {
        string before = Text;
        LevelDocument next = _document.Clone();
        bool follow = _armiesFollow;
        change(next);
        if (_armiesFollow) FollowArmies(next);
        string text = next.ToText();
        try
        {
            LevelFileReader.Parse(text, FileName);
        }
        catch (LevelFileException e)
        {
            _armiesFollow = follow;
            throw new EditorException(e.Message);
        }
        if (text == before) return;
        _undo.Add(before);
        _redo.Clear();
        _document = next;
        _problems = null;
        Version++;
    }

    /// <summary>Each army is as large as the soldiers on the island its side stands on: the last one the side owns.</summary>
    private static void FollowArmies(LevelDocument d)
    {
        int ally = 0, enemy = 0;
        foreach (JsonNode? n in d.Islands)
        {
            if (n is not JsonObject island) continue;
            string owner = island[LevelKeys.OWNER] is JsonValue o && o.TryGetValue(out string? s) ? s : "";
            int soldiers = (int)(LevelDocument.NumberOf(island[LevelKeys.SOLDIERS]) ?? 0);
            if (owner == nameof(SoldierType.Ally)) ally = soldiers;
            else if (owner == nameof(SoldierType.Enemy)) enemy = soldiers;
        }
        JsonObject armies = d.Section(LevelKeys.ARMIES);
        if (!SameInt(armies[LevelKeys.ALLY], ally)) armies[LevelKeys.ALLY] = LevelDocument.Number(ally);
        if (!SameInt(armies[LevelKeys.ENEMY], enemy)) armies[LevelKeys.ENEMY] = LevelDocument.Number(enemy);
    }

    private static bool SameInt(JsonNode? node, int value) => LevelDocument.NumberOf(node) == value;

    private static bool IsDefault(string key, JsonNode? value) => key switch
    {
        LevelKeys.SIZE => LevelDocument.NumberOf(value) == 1.0,
        LevelKeys.SOLDIERS => LevelDocument.NumberOf(value) == 0.0,
        LevelKeys.BASE => value is JsonValue v && v.TryGetValue(out bool b) && !b,
        _ => false,
    };
}
