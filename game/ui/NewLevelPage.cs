using System.Globalization;
using System.Numerics;
using Varnhold.Editor;
using Varnhold.Generator;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

using static Varnhold.Level.UiPieces;

namespace Varnhold.UI;

/// <summary>
/// New islands, from the levels page: today's island (the same for every player on the same day)
/// and a random one of a chosen difficulty. Each is made by the generator and proven by the bots
/// outside the window's engine, while a bar shows how far the search has gone and the game goes
/// on drawing; then it is played as a level of the player's own: no campaign progress, no coins.
/// The last island made can be kept in the player's levels, where the editor opens it.
/// </summary>
public sealed class NewLevelPage : Behaviour
{
    /// <summary>The difficulty of today's island.</summary>
    public const GeneratorDifficulty DAILY_DIFFICULTY = GeneratorDifficulty.Normal;

    /// <summary>Where today's island is kept once made, so a second visit the same day needs no new proof.</summary>
    public const string DAILY_FOLDER = "daily";

    /// <summary>The records of today's island: the best time and fewest moves by date (yyyymmdd).</summary>
    public const string DAILY_RECORDS_FILE = "daily-records.json";

    /// <summary>
    /// Makes a proven level: (seed, difficulty, progress as (candidates judged, bound, what was
    /// found), cancel) → the level's text, or null when no candidate proved. The program gives it;
    /// without one the page says that new islands cannot be made here.
    /// </summary>
    public static Func<long, GeneratorDifficulty, Action<int, int, string>, CancellationToken, Task<string?>>? Maker { get; set; }

    /// <summary>Today's date as the seed and record key, yyyymmdd; the clock by default, set by tests.</summary>
    public static Func<int> Today { get; set; } = () => int.Parse(DateTime.Now.ToString("yyyyMMdd", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    private static readonly Color BAR = new(1f, 0.78f, 0.16f);

    private GeneratorDifficulty _difficulty = GeneratorDifficulty.Normal;
    private Task<string?>? _making;
    private CancellationTokenSource? _cancel;
    private bool _makingDaily;
    private long _makingSeed;
    private volatile string _progressText = "";
    private float _progress;
    private TextLabel? _status;
    private TextLabel? _dailyRecord;
    private TextLabel? _difficultyLabel;
    private Image? _bar;

    public Button? DailyButton { get; private set; }
    public Button? RandomButton { get; private set; }
    public Button? DifficultyButton { get; private set; }
    public Button? KeepButton { get; private set; }
    public Button? BackButton { get; private set; }

    /// <summary>The line under the buttons: what is being made, what was found, or what went wrong.</summary>
    public string Status => _status?.Text ?? "";

    /// <summary>True while an island is being made and proven.</summary>
    public bool IsMaking => _making is not null;

    /// <summary>The difficulty Random makes.</summary>
    public GeneratorDifficulty Difficulty => _difficulty;

    /// <summary>The text of the last island made or played this run, which Keep writes; it outlives the scene the page was in.</summary>
    public static string? LastMade { get; private set; }

    /// <summary>The page in the active scene, or null.</summary>
    public static NewLevelPage? Current => Engine.Current.FindObjectOfType<NewLevelPage>();

    private Action? _back;
    private Action? _beforePlay;

    /// <summary>Opens the page; <paramref name="back"/> runs when it is closed, <paramref name="beforePlay"/> before an island is played.</summary>
    public static NewLevelPage Open(Action? back = null, Action? beforePlay = null)
    {
        NewLevelPage page = Current ?? Build();
        page._back = back;
        page._beforePlay = beforePlay;
        page.GameObject.SetActive(true);
        page.ShowDailyRecord();
        if (!page.IsMaking) page.SetStatus(Maker is null ? "New islands cannot be made here." : "Today's island, or a random one: the bots prove each first.");
        return page;
    }

    /// <summary>Closes the page; an island still being made is given up.</summary>
    public void Close()
    {
        _cancel?.Cancel();
        _making = null;
        GameObject.SetActive(false);
        Action? back = _back;
        _back = null;
        back?.Invoke();
    }

    /// <summary>The records of today's island, in the data folder.</summary>
    public static LevelRecords DailyRecords(Engine engine) =>
        new LevelRecords(Path.Combine(engine.DataFolder.Path, DAILY_RECORDS_FILE)).Loaded(engine.Log);

    /// <summary>Makes (or finds from earlier today) today's island and plays it.</summary>
    public void PlayDaily()
    {
        int today = Today();
        string cached = DailyFile(today);
        // Kept from earlier today: read once, judged as any level is, and made again if it is no good.
        if (!SafeFile.IsMissing(cached) && ReadKept(cached) is { } text && LevelGenerator.Read(text, "today's island", out _) is { } level)
        {
            LastMade = text;
            Play(level, today);
            return;
        }
        Start(today, DAILY_DIFFICULTY, daily: true);
    }

    /// <summary>Makes a new island of the chosen difficulty and plays it.</summary>
    public void PlayRandom() => Start(Environment.TickCount64 & 0x7fffffff, _difficulty, daily: false);

    /// <summary>Easy, normal, hard, and round again.</summary>
    public void NextDifficulty()
    {
        _difficulty = _difficulty switch
        {
            GeneratorDifficulty.Easy => GeneratorDifficulty.Normal,
            GeneratorDifficulty.Normal => GeneratorDifficulty.Hard,
            _ => GeneratorDifficulty.Easy,
        };
        if (_difficultyLabel is not null) _difficultyLabel.Text = DifficultyText();
    }

    /// <summary>Keeps the last island made in the player's levels, where the levels page and the editor find it.</summary>
    public void Keep()
    {
        if (LastMade is null) return;
        if (Engine.DataFolder.HeldByAnotherCopy)
        {
            SetStatus("Another copy of the game holds the data folder: nothing is kept.");
            return;
        }
        string name = LevelDocument.Parse(LastMade).Top("name")?.GetValue<string>() ?? "island";
        try
        {
            Directory.CreateDirectory(LevelLibrary.FolderIn(Engine.DataFolder.Path));
            string path = LevelLibrary.NewPath(Engine.DataFolder.Path, name);
            LevelFileWriter.Write(path, LastMade);
            SetStatus("Kept as " + LevelLibrary.FOLDER + "/" + Path.GetFileName(path) + ": it is under Custom.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetStatus("It could not be kept: " + e.Message);
        }
    }

    private void Start(long seed, GeneratorDifficulty difficulty, bool daily)
    {
        if (_making is not null) return;
        if (Maker is not { } maker)
        {
            SetStatus("New islands cannot be made here.");
            return;
        }
        _cancel = new CancellationTokenSource();
        _makingDaily = daily;
        _makingSeed = seed;
        _progress = 0f;
        _progressText = "";
        SetStatus((daily ? "Making today's island" : "Making a " + DifficultyBand.Name(difficulty) + " island") + "…");
        CancellationToken token = _cancel.Token;
        // The search waits on other processes: it runs off the main thread and reports here through two fields.
        _making = Task.Run(() => maker(seed, difficulty, (judged, bound, found) =>
        {
            _progress = bound > 0 ? Math.Clamp(judged / (float)bound, 0f, 1f) : 0f;
            _progressText = "Island " + judged + " tested: " + found;
        }, token), token);
    }

    protected override void OnEnable() => Engine.PausedFrame += Poll;

    protected override void OnDisable() => Engine.PausedFrame -= Poll;

    protected override void Update() => Poll();

    /// <summary>Shows how far the search has gone and plays the island once it is made; every frame, paused or not.</summary>
    private void Poll()
    {
        if (KeepButton is not null) KeepButton.Interactable = LastMade is not null && _making is null;
        if (_bar is not null) _bar.FillAmount = _making is null ? 0f : MathF.Max(0.03f, _progress);
        if (_making is null) return;
        string progress = _progressText;
        if (progress.Length > 0) SetStatus(progress.Length <= 70 ? progress : progress[..69] + "…");
        if (!_making.IsCompleted) return;
        Task<string?> done = _making;
        _making = null;
        if (done.IsCanceled) return;
        if (done.IsFaulted)
        {
            SetStatus("The island could not be made: " + done.Exception!.GetBaseException().Message);
            return;
        }
        if (done.Result is not { } text)
        {
            SetStatus("No island passed the bots' tests this time: try again.");
            return;
        }
        LevelDefinition? level = LevelGenerator.Read(text, _makingDaily ? "today's island" : "a new island", out string? problem);
        if (level is null)
        {
            SetStatus("The island made cannot be played: " + problem);
            return;
        }
        LastMade = text;
        int? key = null;
        if (_makingDaily)
        {
            key = (int)_makingSeed;
            KeepDaily(key.Value, text);
        }
        Play(level, key);
    }

    private void Play(LevelDefinition level, int? dailyKey)
    {
        if (LevelManager.Instance is not { } manager)
        {
            Engine.Log.Info("Level manager does not exist. A new island cannot be played");
            return;
        }
        _beforePlay?.Invoke();
        manager.PlayCustomLevel(level, dailyKey);
    }

    private void KeepDaily(int today, string text)
    {
        if (Engine.DataFolder.HeldByAnotherCopy) return;
        try
        {
            Directory.CreateDirectory(Path.Combine(Engine.DataFolder.Path, DAILY_FOLDER));
            LevelFileWriter.Write(DailyFile(today), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning("Today's island could not be kept (" + e.Message + "); it is made again next time.");
        }
    }

    private string? ReadKept(string path)
    {
        try
        {
            return SafeFile.ReadAllText(path, LevelLibrary.MAX_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Info("Today's island kept at " + path + " cannot be read (" + e.Message + "); it is made again.");
            return null;
        }
    }

    private string DailyFile(int today) =>
        Path.Combine(Engine.DataFolder.Path, DAILY_FOLDER, today.ToString(CultureInfo.InvariantCulture) + ".json");

    private void ShowDailyRecord()
    {
        if (_dailyRecord is null) return;
        LevelRecord? best = DailyRecords(Engine).Get(Today());
        _dailyRecord.Text = best is { } r
            ? "Today's best: " + r.BestSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s · " + r.FewestMoves.ToString(CultureInfo.InvariantCulture) + (r.FewestMoves == 1 ? " move" : " moves")
            : "Today's island: not won yet";
    }

    private void SetStatus(string text)
    {
        if (_status is not null) _status.Text = text;
    }

    private string DifficultyText() => "Random: " + DifficultyBand.Name(_difficulty);

    private static NewLevelPage Build()
    {
        // Over the levels page it is opened from.
        GameObject root = OverlayPage("NewLevelScreen", 120, out Button beside);
        NewLevelPage page = root.AddComponent<NewLevelPage>();
        // A click beside the card goes back to the levels page, as Back does.
        beside.OnClick += page.Close;

        GameObject card = Element(root, "NewLevelCard", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(480f, 620f));
        Rounded(card, PAGE_CARD, 30f).RaycastTarget = true;
        Text(Element(card, "Title", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 50f), new(440f, 56f)), "NEW ISLANDS", 40f, PAGE_INK, bold: true);
        page.DailyButton = Wide(card, "NewLevelDailyButton", "Today's island", new(0f, 140f), PAGE_ROW);
        page._dailyRecord = Text(Element(card, "DailyRecord", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 190f), new(440f, 26f)), "", 17f, PAGE_INK);
        page.RandomButton = Wide(card, "NewLevelRandomButton", "Random island", new(0f, 260f), PAGE_ROW);
        GameObject diff = Element(card, "NewLevelDifficultyButton", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 326f), new(260f, 48f));
        Rounded(diff, PAGE_GREY, 24f);
        page._difficultyLabel = Text(Stretch(diff, "Label"), page.DifficultyText(), 20f, Color.White, bold: true);
        page.DifficultyButton = diff.AddComponent<Button>();
        GameObject track = Element(card, "NewLevelProgress", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 392f), new(400f, 14f));
        Rounded(track, new Color(0.85f, 0.85f, 0.82f), 7f);
        page._bar = Stretch(track, "Fill").AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Rectangle;
            i.Color = BAR;
            i.FillMethod = FillMethod.Horizontal;
            i.FillAmount = 0f;
        });
        page._status = Text(Element(card, "NewLevelStatus", new(0.5f, 0f), new(0.5f, 0.5f), new(0f, 436f), new(440f, 52f)), "", 17f, PAGE_INK);
        page.KeepButton = BottomButton(card, "NewLevelKeepButton", "Keep", new(-110f, -50f), new(190f, 64f), 26f);
        page.BackButton = BottomButton(card, "NewLevelBackButton", "Back", new(110f, -50f), new(190f, 64f), 26f);
        page.DailyButton.OnClick += page.PlayDaily;
        page.RandomButton.OnClick += page.PlayRandom;
        page.DifficultyButton.OnClick += page.NextDifficulty;
        page.KeepButton.OnClick += page.Keep;
        page.BackButton.OnClick += page.Close;
        return page;
    }

    private static Button Wide(GameObject card, string name, string label, Vector2 position, Color color)
    {
        GameObject go = Element(card, name, new(0.5f, 0f), new(0.5f, 0.5f), position, new(400f, 72f));
        Rounded(go, color, 24f);
        Text(Stretch(go, "Label"), label, 26f, Color.White, bold: true);
        return go.AddComponent<Button>();
    }
}
