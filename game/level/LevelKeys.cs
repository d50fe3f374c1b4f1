namespace Varnhold.Level;

/// <summary>
/// The keys of every object of a level file, each with how the reader takes its value, in the
/// order the shipped files lay them out. This one table serves everything that knows the format:
/// the reader reads the keys in this order (so of two faults in a file it names the earlier key)
/// and lists them in its unknown-key message, <c>validate</c> reads through the reader, and the
/// editor places a key a level did not have yet where this order puts it.
/// </summary>
public static class LevelKeys
{
    // The names of the keys that code outside the reader writes or asks for, an object's to a line.
    public const string NAME = "name", THEME = "theme", ARMIES = "armies", ISLANDS = "islands", TUNING = "tuning", CAMERA = "camera", LESSONS = "lessons";
    public const string ALLY = "ally", ENEMY = "enemy";
    public const string ID = "id", X = "x", Z = "z", SIZE = "size", OWNER = "owner", SOLDIERS = "soldiers", BASE = "base", FIGURES = "figures";
    public const string AI_DELAY = "aiDelay", SOLDIER_SPEED = "soldierSpeed";

    /// <summary>The level's keys, in file order.</summary>
    public static IReadOnlyList<string> Top => LEVEL.Keys;

    /// <summary>An island's keys, in file order.</summary>
    public static IReadOnlyList<string> Island => ISLAND.Keys;

    internal static readonly KeyTable<LevelDefinition> ARMY = new(
        new(ALLY, (r, k, l) => l with { AllyArmy = r.Int(k) }),
        new(ENEMY, (r, k, l) => l with { EnemyArmy = r.Int(k) }));

    internal static readonly KeyTable<IslandDefinition> ISLAND = new(
        new(ID, (r, k, i) => i with { Id = LevelFileReader.ReadId(r, k) }),
        new(X, (r, k, i) => i with { X = r.Float(k) }),
        new(Z, (r, k, i) => i with { Z = r.Float(k) }),
        new(SIZE, (r, k, i) => i with { Size = LevelFileReader.ReadSize(r, k) }),
        new(OWNER, (r, k, i) => i with { Owner = LevelFileReader.ReadOwner(r, k) }),
        new(SOLDIERS, (r, k, i) => i with { Soldiers = r.NotNegative(k, 0) }),
        new(BASE, (r, k, i) => i with { IsBase = r.Bool(k, false) }),
        new(FIGURES, (r, k, i) => i with { Figures = LevelFileReader.ReadFigures(r, k) }));

    internal static readonly KeyTable<LevelTuning> TUNINGS = new(
        new("flagstoneSpeed", (r, k, t) => t with { FlagstoneSpeed = r.Float(k, t.FlagstoneSpeed) }),
        new("flagstoneHeight", (r, k, t) => t with { FlagstoneHeight = r.Float(k, t.FlagstoneHeight) }),
        new("flagstoneDelay", (r, k, t) => t with { FlagstoneDelay = r.Float(k, t.FlagstoneDelay) }),
        new("flagstoneGap", (r, k, t) => t with { FlagstoneGap = r.Float(k, t.FlagstoneGap) }),
        new(AI_DELAY, (r, k, t) => t with { AiDelay = r.Float(k, t.AiDelay) }),
        new("opponentStart", (r, k, t) => t with { OpponentStart = LevelFileReader.ReadOpponentStart(r, k) }),
        new("parSeconds", (r, k, t) => t with { ParSeconds = r.Float(k, t.ParSeconds) }),
        new("parMoves", (r, k, t) => r.Has(k) ? t with { ParMoves = r.Int(k) } : t),
        new(SOLDIER_SPEED, (r, k, t) => t with { SoldierSpeed = r.Float(k, t.SoldierSpeed) }),
        new("coinValue", (r, k, t) => t with { CoinValue = r.Int(k, t.CoinValue) }),
        new("coinFlightTime", (r, k, t) => t with { CoinFlightTime = r.Float(k, t.CoinFlightTime) }),
        new("doorHeight", (r, k, t) => t with { DoorHeight = r.Float(k, t.DoorHeight) }),
        new("mouseThreshold", (r, k, t) => t with { MouseThreshold = r.Float(k, t.MouseThreshold) }));

    internal static readonly KeyTable<LevelCamera> CAMERAS = new(
        new("height", (r, k, c) => c with { Height = r.Float(k, c.Height) }),
        new("distance", (r, k, c) => c with { Distance = r.Float(k, c.Distance) }),
        new("fieldOfView", (r, k, c) => c with { FieldOfView = r.Float(k, c.FieldOfView) }),
        new("blend", (r, k, c) => c with { Blend = r.Float(k, c.Blend) }));

    internal static readonly KeyTable<LevelLesson> LESSON = new(
        new("text", (r, k, l) => l with { Text = LevelFileReader.ReadLessonText(r, k) }),
        new("to", (r, k, l) => l with { To = r.String(k) }),
        new("after", (r, k, l) => l with { After = r.NotNegative(k, 0) }),
        new("whenEmpty", (r, k, l) => l with { WhenEmpty = r.Bool(k, false) }));

    // Last, since it reads its objects through the tables above.
    internal static readonly KeyTable<LevelDefinition> LEVEL = new(
        new(NAME, (r, k, l) => l with { Name = r.String(k, "") }),
        new(THEME, (r, k, l) => l with { Theme = LevelFileReader.ReadTheme(r, k) }),
        new(ARMIES, (r, k, l) => ARMY.Read(r.Object(k, required: true)!, l)),
        new(ISLANDS, (r, k, l) => l with { Islands = LevelFileReader.ReadIslands(r, k) }),
        new(TUNING, (r, k, l) => l with { Tuning = TUNINGS.ReadOptional(r.Object(k, required: false), new LevelTuning()) }),
        new(CAMERA, (r, k, l) => l with { Camera = CAMERAS.ReadOptional(r.Object(k, required: false), new LevelCamera()) }),
        new(LESSONS, (r, k, l) => l with { Lessons = LevelFileReader.ReadLessons(r, k) }));
}

/// <summary>
/// One key of an object of a level file: its name and how its value goes onto the record being
/// read, which holds the key's default when the read starts.
/// </summary>
internal readonly record struct LevelField<T>(string Key, Func<JsonObjectReader, string, T, T> Read);

/// <summary>The keys of one kind of object, in file order, and the reading of such an object through them.</summary>
internal sealed class KeyTable<T>
{
    private readonly LevelField<T>[] _fields;

    public KeyTable(params LevelField<T>[] fields)
    {
        _fields = fields;
        Keys = Array.ConvertAll(fields, f => f.Key);
    }

    public IReadOnlyList<string> Keys { get; }

    /// <summary>What <paramref name="r"/> sets on <paramref name="value"/>, key by key in file order; any other key is refused.</summary>
    public T Read(JsonObjectReader r, T value)
    {
        foreach (LevelField<T> f in _fields) value = f.Read(r, f.Key, value);
        r.Finish(Keys);
        return value;
    }

    /// <summary>As <see cref="Read"/>, for an object the file may leave out: then <paramref name="value"/> as it is.</summary>
    public T ReadOptional(JsonObjectReader? r, T value) => r is null ? value : Read(r, value);
}
