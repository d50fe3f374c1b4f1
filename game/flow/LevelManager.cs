using Varnhold.Platform.Core;
using Zorvane;

namespace Varnhold.Managers;

/// <summary>
/// Keeps the player's progress across levels and runs: it lives from the start scene to the end
/// of the run, loads the save at launch and jumps straight to the saved level, saves after a win,
/// and picks the scene that comes next, in build order and, past the last level, at random.
/// </summary>
public partial class LevelManager : Behaviour
{
    /// <summary>Name of the save file, joined straight onto the data folder's path.</summary>
    public const string GAME_DATA_FILE = "/GameData.json";

    private static LevelManager? _instance;

    private string _filePath = "";
    private int _currentLevel;
    private int _levelText;
    private int _lastLevelPlayed;
    private int _lastSceneBuildIndex;
    private bool _didLastLevelReached;
    private bool _didArmyMovingFeedbackIsShown;
    private bool _didRoadIsBeingUsedFeedbackIsShown;
    private readonly ProgressSaver _saver = new();
    private LevelRecords? _records;
    private LevelStreaks? _streaks;
    // The progress the save holds (as last read or written), and, while a chosen level is replayed, that progress held back.
    private (int LevelText, int LastLevelPlayed, bool DidLastLevelReached) _savedProgress = (1, 1, false);
    private (int LevelText, int LastLevelPlayed, bool DidLastLevelReached)? _heldProgress;
    // A level of the player's own being played: it saves nothing and keeps none of its coins.
    private Varnhold.Level.LevelDefinition? _customLevel;
    private int? _dailyKey;

    /// <summary>
    /// The one level manager, set when it is created. One left over from an engine that has since
    /// been replaced (each test makes its own) reads as missing.
    /// </summary>
    public static LevelManager? Instance
    {
        get => IsLiveHere(_instance) ? _instance : null;
        set => _instance = value;
    }

    /// <summary>The data folder's path, without a trailing separator.</summary>
    public string FilePath { get => _filePath; set => _filePath = value; }

    /// <summary>Build index of the level being played; reported to analytics.</summary>
    public int CurrentLevel { get => _currentLevel; set => _currentLevel = value; }

    /// <summary>The level number shown to the player.</summary>
    public int LevelText { get => _levelText; set => _levelText = value; }

    /// <summary>Build index of the level being played; a save stores it plus one.</summary>
    public int LastLevelPlayed { get => _lastLevelPlayed; set => _lastLevelPlayed = value; }

    /// <summary>The highest build index, that of the last level scene.</summary>
    public int LastSceneBuildIndex { get => _lastSceneBuildIndex; set => _lastSceneBuildIndex = value; }

    /// <summary>The last level scene has been passed; from then on levels are drawn at random.</summary>
    public bool DidLastLevelReached { get => _didLastLevelReached; set => _didLastLevelReached = value; }

    /// <summary>The army-still-moving hint need not be shown any more.</summary>
    public bool DidArmyMovingFeedbackIsShown { get => _didArmyMovingFeedbackIsShown; set => _didArmyMovingFeedbackIsShown = value; }

    /// <summary>The road-is-being-used hint need not be shown any more.</summary>
    public bool DidRoadIsBeingUsedFeedbackIsShown { get => _didRoadIsBeingUsedFeedbackIsShown; set => _didRoadIsBeingUsedFeedbackIsShown = value; }

    /// <summary>Writes the save and keeps the line the player is shown when saving fails or is off for the run.</summary>
    public ProgressSaver Saver => _saver;

    /// <summary>The line shown to a second copy of the game on the same data folder.</summary>
    public const string SECOND_COPY_NOTICE = "Another copy of the game is running: progress made here will not be saved.";

    /// <summary>The line shown when an unreadable save could not be set aside, so that nothing may be saved over it.</summary>
    public const string STUCK_SAVE_NOTICE = "Your save file could not be read or set aside: progress will not be saved over it.";

    /// <summary>The line shown when the game may not read the save file: it is left where it is, and nothing is saved over it.</summary>
    public const string FORBIDDEN_SAVE_NOTICE = "The game may not read your save file: it is left as it is, and progress will not be saved this time.";

    /// <summary>The line shown when the data folder cannot be made (a file in its place, a name too long, no permission).</summary>
    public const string NO_DATA_FOLDER_NOTICE = "The game cannot make its data folder: progress, replays and the log are not kept.";

    /// <summary>The line shown when the player's settings cannot be written.</summary>
    public const string SETTINGS_NOT_KEPT_NOTICE = "Your settings could not be saved: they last only until the game is closed.";

    /// <summary>The line shown when the run's recording stopped because its file could not be written.</summary>
    public const string RECORDING_STOPPED_NOTICE = "This run is no longer recorded: its replay file could not be written.";

    /// <summary>The line shown on the first screen after a damaged save was set aside; {0} is the name it was kept under.</summary>
    public const string SET_ASIDE_NOTICE = "Your save file was damaged: it is kept as {0} and the game starts afresh.";

    /// <summary>The save file's full path; in the engine's data folder until start-up has set the folder, never at the file-system root.</summary>
    public string SaveFilePath => (_filePath.Length > 0 ? _filePath : Engine.DataFolder.Path.TrimEnd('/', '\\')) + GAME_DATA_FILE;

    /// <summary>The player's best wins, read at start-up from <c>records.json</c> in the data folder.</summary>
    public LevelRecords Records => _records ??= new LevelRecords(RecordsFilePath);

    /// <summary>Where the best runs of each day's island are kept, by date.</summary>
    public string DailyRecordsFilePath => (_filePath.Length > 0 ? _filePath : Engine.DataFolder.Path.TrimEnd('/', '\\')) + "/" + Varnhold.UI.NewLevelPage.DAILY_RECORDS_FILE;

    /// <summary>The records file's full path, beside the save.</summary>
    public string RecordsFilePath => (_filePath.Length > 0 ? _filePath : Engine.DataFolder.Path.TrimEnd('/', '\\')) + "/" + LevelRecords.FILE_NAME;

    /// <summary>Losses in a row on each level and where the player chose the relaxed opponent, beside the records.</summary>
    public LevelStreaks Streaks => _streaks ??= new LevelStreaks(DataPath + "/" + LevelStreaks.FILE_NAME);

    private string DataPath => _filePath.Length > 0 ? _filePath : Engine.DataFolder.Path.TrimEnd('/', '\\');

    /// <summary>Level <paramref name="buildIndex"/> is played against the relaxed opponent: the player's setting, or chosen for it on its lose card.</summary>
    public bool PlaysRelaxed(int buildIndex) =>
        Engine.Settings.Difficulty == Varnhold.Platform.Settings.Difficulty.Relaxed || (_customLevel is null && buildIndex >= 1 && Streaks.Get(buildIndex).Relaxed);

    /// <summary>The lose card of the level being played offers the relaxed opponent for it.</summary>
    public bool OffersRelaxed
    {
        get
        {
            int level = Engine.Scenes.ActiveScene.BuildIndex;
            return Engine.Settings.OfferRelaxed && _customLevel is null && level >= 1 && !PlaysRelaxed(level) && Streaks.Offers(level);
        }
    }

    /// <summary>The level being played was lost: one more loss in a row on it.</summary>
    public void NoteLoss()
    {
        int level = Engine.Scenes.ActiveScene.BuildIndex;
        if (_customLevel is null && level >= 1) Streaks.Lost(level, Engine.Log);
    }

    /// <summary>The player retried as before although the relaxed opponent was offered.</summary>
    public void DeclineRelaxed()
    {
        if (OffersRelaxed) Streaks.Declined(Engine.Scenes.ActiveScene.BuildIndex, Engine.Log);
    }

    /// <summary>The player took the offer: the level is played again, against the relaxed opponent until it is won.</summary>
    public void RetryRelaxed()
    {
        int level = Engine.Scenes.ActiveScene.BuildIndex;
        if (_customLevel is null && level >= 1) Streaks.ChooseRelaxed(level, Engine.Log);
        LoadCurrentScene();
    }

    /// <summary>Where each level's best run is kept, when this run can keep them (a recorded run in the window); null otherwise.</summary>
    public IBestRuns? BestRuns { get; set; }

    /// <summary>True when the last win set its level's best time and its run is being kept, so its card offers to watch it.</summary>
    public bool LastWinKeptAsBest { get; private set; }

    /// <summary>True while a level chosen on the levels page is played: its win neither advances nor saves the level number.</summary>
    public bool IsReplaying => _heldProgress is not null;

    /// <summary>
    /// The highest build index the player has reached: every level up to it may be replayed.
    /// Past the last level (the random phase) that is every level.
    /// </summary>
    public int HighestLevelReached
    {
        get
        {
            int reached = _savedProgress.LastLevelPlayed;
            if (_heldProgress is null) reached = Math.Max(reached, _lastLevelPlayed);
            if (_savedProgress.DidLastLevelReached || _didLastLevelReached || reached > _lastSceneBuildIndex) return Math.Max(1, _lastSceneBuildIndex);
            return Math.Clamp(reached, 1, Math.Max(1, _lastSceneBuildIndex));
        }
    }

    /// <summary>The level number the next-level button leads to: the next one, or after a replay the one the save holds.</summary>
    public int UpNextLevelText => _heldProgress?.LevelText ?? _levelText + 1;

    /// <summary>
    /// Plays level <paramref name="buildIndex"/> chosen on the levels page. The progress stays as
    /// the save holds it: a win there is recorded and saves the coins, but the level number stays,
    /// and the next-level button goes back to the level the player had reached.
    /// </summary>
    public void ReplayLevel(int buildIndex)
    {
        if (buildIndex < 1 || buildIndex > HighestLevelReached)
        {
            Engine.Log.Info("Level " + buildIndex + " has not been reached; not replayed.");
            return;
        }
        if (_customLevel is not null) LeaveCustomLevel();
        CoinManager.Instance.BankFlyingCoins();
        _heldProgress ??= _savedProgress;
        _currentLevel = buildIndex;
        _levelText = buildIndex;
        _lastLevelPlayed = buildIndex;
        Engine.Scenes.LoadScene(buildIndex);
    }

    /// <summary>True while a level of the player's own (from the levels page) is played.</summary>
    public bool IsPlayingCustomLevel => _customLevel is not null;

    /// <summary>The name of the player's own level being played ("Your level" when its file gives none), or null during the campaign.</summary>
    public string? CustomLevelName => _customLevel is null ? null : _customLevel.Name.Length > 0 ? _customLevel.Name : "Your level";

    /// <summary>
    /// Plays a level of the player's own. Like a replay it leaves the save's progress as it is;
    /// unlike one it saves nothing at all and gives back its coins when it is left, since a
    /// level anybody can make is no place to earn the campaign's coins.
    /// </summary>
    public void PlayCustomLevel(Varnhold.Level.LevelDefinition level) => PlayCustomLevel(level, null);

    /// <summary>
    /// Plays a made level as one of the player's own; with <paramref name="dailyKey"/> (the day,
    /// yyyymmdd) it is that day's island, whose wins are kept in the day's records.
    /// </summary>
    public void PlayCustomLevel(Varnhold.Level.LevelDefinition level, int? dailyKey)
    {
        // From one level of the player's own to another: the first one's coins go back as it is left.
        if (_customLevel is not null) LeaveCustomLevel();
        CoinManager.Instance.BankFlyingCoins();
        _heldProgress ??= _savedProgress;
        _customLevel = level;
        _dailyKey = dailyKey;
        LoadCustomScene();
    }

    /// <summary>The day (yyyymmdd) of the island being played when it is that day's island, else null.</summary>
    public int? DailyKey => _customLevel is null ? null : _dailyKey;

    private void LoadCustomScene()
    {
        Varnhold.Level.LevelDefinition level = _customLevel!;
        Engine.Scenes.LoadScene(level.Name.Length > 0 ? level.Name : "custom level", scene => Varnhold.Level.LevelBuilder.Build(scene, InWornTheme(level)));
    }

    /// <summary>A second level manager removes its whole object; the first one stays and survives loads.</summary>
    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        Initialize();
    }

    /// <summary>Sends the session's length to analytics; progress since the last win is not saved.</summary>
    protected override void OnApplicationQuit()
    {
        EventManager.Instance.SendSessionTimeEvent();
    }

    private void Initialize()
    {
        _filePath = Engine.DataFolder.Path.TrimEnd('/', '\\');
        _lastSceneBuildIndex = Engine.Scenes.SceneCountInBuildSettings - 1;
        if (Engine.DataFolder.HeldByAnotherCopy) _saver.Block(SECOND_COPY_NOTICE);
        GameData data = LoadGame();
        if (!Engine.DataFolder.Make())
        {
            Engine.Log.Warning("The data folder " + Engine.DataFolder.Path + " cannot be made (" + Engine.DataFolder.Problem + "); nothing this run makes is kept.");
            _saver.Tell(NO_DATA_FOLDER_NOTICE);
        }
        _savedProgress = (data.levelText, data.lastLevelPlayed, data.didLastLevelReached);
        _records = new LevelRecords(RecordsFilePath) { HeldElsewhere = Engine.DataFolder.HeldByAnotherCopy };
        _records.Load(Engine.Log);
        _streaks = new LevelStreaks(DataPath + "/" + LevelStreaks.FILE_NAME) { HeldElsewhere = Engine.DataFolder.HeldByAnotherCopy };
        _streaks.Load(Engine.Log);
        data = LoadArmoury(data);
        CoinManager.Instance.CoinAmount = data.coin;
        _levelText = data.levelText;
        _currentLevel = data.lastLevelPlayed;
        _lastLevelPlayed = data.lastLevelPlayed;
        _didLastLevelReached = data.didLastLevelReached;
        _didArmyMovingFeedbackIsShown = data.armyFeedback;
        _didRoadIsBeingUsedFeedbackIsShown = data.roadFeedback;
        FitSavedLevelToBuild();
        SkipMainScene();
    }

    /// <summary>
    /// A win on the last level scene saves the index after it, which is no scene: that player has
    /// passed the last level, so a level is drawn as the next-level button would. An index below
    /// the first level can only come from an edited file; it starts at the first level. The shown
    /// level number is kept either way.
    /// </summary>
    private void FitSavedLevelToBuild()
    {
        if (_lastLevelPlayed > _lastSceneBuildIndex)
        {
            int saved = _lastLevelPlayed;
            _didLastLevelReached = true;
            _lastLevelPlayed = DrawRandomLevel();
            _currentLevel = _lastLevelPlayed;
            Engine.Log.Info("Saved level " + saved + " is past the last level " + _lastSceneBuildIndex + "; playing level " + _lastLevelPlayed + " drawn at random.");
        }
        else if (_lastLevelPlayed < 1)
        {
            Engine.Log.Warning("Saved level " + _lastLevelPlayed + " is no level scene; starting at level 1.");
            _lastLevelPlayed = 1;
            _currentLevel = 1;
        }
    }

    private GameData LoadGame()
    {
        string path = SaveFilePath;
        // A link is never followed, and one that points nowhere is a save that is not there: a
        // later save replaces the link itself, never what it points to.
        if (SafeFile.IsMissing(path)) return DefaultData();
        try
        {
            return GameDataFile.Read(path);
        }
        catch (UnauthorizedAccessException e)
        {
            // The file may be fine and only closed to this user: it stays where it is, and nothing is written over it.
            Engine.Log.Warning("Save file " + path + " may not be read (" + e.Message + "); left it as it is, started from the defaults and saving nothing this run.");
            _saver.Block(FORBIDDEN_SAVE_NOTICE);
            return DefaultData();
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            SetAsideUnreadable(path, e.Message);
            return DefaultData();
        }
    }

    private void SetAsideUnreadable(string path, string reason)
    {
        if (Engine.DataFolder.HeldByAnotherCopy)
        {
            // The copy that holds the folder has read the same file and sees to it.
            Engine.Log.Warning("Save file " + path + " could not be read (" + reason + "); left as it is, as another copy holds the data folder.");
            return;
        }
        try
        {
            string moved = GameDataFile.MoveAside(path);
            Engine.Log.Warning("Save file " + path + " could not be read (" + reason + "); moved it to " + moved + " and started from the defaults.");
            _saver.Tell(string.Format(System.Globalization.CultureInfo.InvariantCulture, SET_ASIDE_NOTICE, Path.GetFileName(moved)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning("Save file " + path + " could not be read (" + reason + ") nor moved aside (" + e.Message + "); started from the defaults and saving nothing over it.");
            _saver.Block(STUCK_SAVE_NOTICE);
        }
    }

    private static GameData DefaultData() => new(0f, 1, 1, false, false, false);

    private void SkipMainScene()
    {
        Engine.Scenes.LoadScene(_lastLevelPlayed);
    }

    /// <summary>
    /// Writes the save for the level that comes next: the coin total, with the coins of the level
    /// still flying to the counter, and the level number and index one higher.
    /// </summary>
    public void SaveGame()
    {
        if (_customLevel is not null)
        {
            // Today's island keeps its best by date, apart from the campaign's records; nothing else is saved.
            if (_dailyKey is int day && !Engine.DataFolder.HeldByAnotherCopy)
                RecordWin(new LevelRecords(DailyRecordsFilePath).Loaded(Engine.Log), day, keepBest: false);
            Engine.Log.Info("A level of your own was won; nothing is saved for it.");
            return;
        }
        RecordWin(Records, Engine.Scenes.ActiveScene.BuildIndex, keepBest: true);
        if (_heldProgress is { } held)
        {
            // A replayed level: the coins are kept, the progress is written back as the save held it.
            SaveGame(CoinManager.Instance.OwnedCoinAmount, held.LevelText, held.LastLevelPlayed, held.DidLastLevelReached);
            return;
        }
        _savedProgress = (NextLevelText(_levelText), _lastLevelPlayed + 1, _didLastLevelReached);
        SaveGame(CoinManager.Instance.OwnedCoinAmount, NextLevelText(_levelText), _lastLevelPlayed + 1, _didLastLevelReached);
    }

    /// <summary>Keeps the win's time (from the start of play) and its orders when they beat the level's record.</summary>
    private void RecordWin(LevelRecords records, int level, bool keepBest)
    {
        LastWinKeptAsBest = false;
        if (level < 1) return;
        double? start = GameManager.Instance.PlayStartedAt;
        if (start is null) return;
        float seconds = (float)Math.Round(Engine.Time.TimeAsDouble - start.Value, 2);
        int moves = IslandManager.Instance.PlayerOrders;
        Varnhold.Level.LevelInfo? info = Varnhold.Level.LevelInfo.Current;
        Varnhold.Level.LevelTuning tuning = info?.Definition.Tuning ?? new Varnhold.Level.LevelTuning();
        bool relaxed = info?.Relaxed ?? PlaysRelaxed(level);
        bool fastest = records.Get(level) is not { } old || seconds < old.BestSeconds;
        // A relaxed win after one as designed is not kept, and neither is its run.
        fastest &= records.Record(level, seconds, moves, Engine.Log, Varnhold.UI.LevelsPage.Stars(seconds, moves, tuning.ParSeconds, tuning.ParMoves), relaxed);
        if (keepBest) Streaks.Won(level, Engine.Log);
        // Only the campaign's levels keep their best run to watch: a made island's recording would need its file too.
        LastWinKeptAsBest = keepBest && fastest && BestRuns?.Keep(level) == true;
    }

    private void SaveGame(double coin, int levelText, int lastLevelPlayed, bool didLastLevelReached)
    {
        var data = new GameData(coin, levelText, lastLevelPlayed, didLastLevelReached,
            _didRoadIsBeingUsedFeedbackIsShown, _didArmyMovingFeedbackIsShown);
        if (_saver.Save(SaveFilePath, data, Engine.Log)) Saved(data);
    }

    // The shown number stops at the most a save holds rather than run past it.
    private static int NextLevelText(int levelText) => Math.Min(levelText, GameDataFile.MAX_LEVEL_TEXT - 1) + 1;

    /// <summary>
    /// Goes on to the next level: the next build index while the levels last, then one drawn at
    /// random. Coins of the level still in the air are banked first: they were earned and saved.
    /// </summary>
    public void LoadNextScene()
    {
        if (_customLevel is not null) LeaveCustomLevel();
        CoinManager.Instance.BankFlyingCoins();
        if (_heldProgress is { } held)
        {
            // Back from a replayed level to the level the save holds, as a launch would go on.
            _heldProgress = null;
            (_levelText, _lastLevelPlayed, _didLastLevelReached) = held;
            _currentLevel = _lastLevelPlayed;
            FitSavedLevelToBuild();
            Engine.Scenes.LoadScene(_lastLevelPlayed);
            return;
        }
        if (!_didLastLevelReached)
        {
            if (_lastSceneBuildIndex == Engine.Scenes.ActiveScene.BuildIndex)
            {
                _didLastLevelReached = true;
            }
            else
            {
                int n = _currentLevel + 1;
                _currentLevel = n;
                _levelText = n;
                _lastLevelPlayed = n;
                Engine.Scenes.LoadScene(n);
                return;
            }
        }
        int r = DrawRandomLevel();
        _currentLevel = r;
        _levelText = NextLevelText(_levelText);
        _lastLevelPlayed = r;
        Engine.Scenes.LoadScene(r);
    }

    /// <summary>Replays the level after taking back the coins it brought.</summary>
    public void LoadCurrentScene()
    {
        CoinManager.Instance.WhenLevelFinished(false);
        if (_customLevel is not null)
        {
            LoadCustomScene();
            return;
        }
        Engine.Scenes.LoadScene(Engine.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>Leaves a level of the player's own: its coins, landed or flying, are taken back.</summary>
    private void LeaveCustomLevel()
    {
        CoinManager.Instance.WhenLevelFinished(false);
        _customLevel = null;
        _dailyKey = null;
    }

    /// <summary>
    /// A level from 2 to the last one; the first level is never drawn again. A build of one level
    /// has nothing else to draw and replays it.
    /// </summary>
    private int DrawRandomLevel() =>
        _lastSceneBuildIndex < 2 ? _lastSceneBuildIndex : Engine.Random.Range(2, _lastSceneBuildIndex + 1);

    private static bool IsLiveHere(LevelManager? m) =>
        m is not null && m.IsAlive && Engine.HasCurrent && ReferenceEquals(m.GameObject.Engine, Engine.Current);
}
