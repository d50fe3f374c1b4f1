/*
 * Drives the new islands page through its buttons while static hooks on NewLevelPage supply the
 * day and the island. The constructor installs the hooks and Dispose replaces them, so a test only
 * launches a fixture, presses a button and steps frames until the level is up. The hook for making
 * islands logs each request in a shared list, and a shared pending task decides whether it answers
 * at once or stays open until cancelled.
 */
using Varnhold.Generator;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.UI;

namespace Varnhold.Tests.Flow;

/// <summary>
/// The new islands page with a stand-in for the generator: today's island is made once a day and
/// played as the player's own, its wins kept by date; a random one is made at the difficulty
/// chosen; the last one can be kept in the player's levels; leaving gives the search up.
/// </summary>
[Collection("NewLevelPage")]
public sealed class NewLevelPageTests : IDisposable
{
    /// <summary>
    /// The tests rely on this name for the scene, the library entry and the file name, and the
    /// level must stay playable for the keep test.
    /// </summary>
    private const string ISLAND = """
        {
          "name": "Salt Keys",
          "armies": { "ally": 2, "enemy": 2 },
          "islands": [
            { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 2, "base": true },
            { "id": "mid", "x": 0, "z": 24, "owner": "Unbiased", "soldiers": 3 },
            { "id": "keep", "x": 0, "z": 48, "owner": "Enemy", "soldiers": 2, "base": true }
          ]
        }
        """;

    /// <summary>
    /// xUnit builds a new instance for each test, so the list starts empty and its length is the
    /// number of searches in that test.
    /// </summary>
    private readonly List<(long Seed, GeneratorDifficulty Difficulty)> _asked = new();
    /// <summary>
    /// While null, the maker answers at once with ISLAND; once set, its task ends only through
    /// cancellation.
    /// </summary>
    private TaskCompletionSource<string?>? _pending;

    public NewLevelPageTests()
    {
        NewLevelPage.Today = () => 20270104;
        NewLevelPage.Maker = (seed, difficulty, report, cancel) =>
        {
            _asked.Add((seed, difficulty));
            // Reported before either return, so progress arrives even when the search stays open;
            // the leaving test waits on the status text.
            report(1, 60, "not fair yet, drawing another");
            if (_pending is not null)
            {
                cancel.Register(() => _pending.TrySetCanceled());
                return _pending.Task;
            }
            return Task.FromResult<string?>(ISLAND);
        };
    }

    public void Dispose()
    {
        // The hooks are static and would otherwise carry over into later tests.
        NewLevelPage.Maker = null;
        NewLevelPage.Today = () => 0;
    }

    private static void WaitFor(LaunchFixture f, Func<bool> done)
    {
        // The condition is checked before each frame, so nothing is stepped if it already holds;
        // the short sleep gives work on other threads time to finish.
        for (int i = 0; i < 600 && !done(); i++)
        {
            f.Step();
            Thread.Sleep(1);
        }
        Assert.True(done(), "timed out");
    }

    [Fact]
    public void TodaysIslandIsMadeOnceADayPlayedAsTheirOwnAndItsWinKeptByDate()
    {
        using var f = new LaunchFixture(levels: 3);
        f.WriteSave("{\"coin\":5,\"levelText\":2,\"lastLevelPlayed\":2,\"roadFeedback\":false,\"armyFeedback\":false,\"didLastLevelReached\":false}");
        f.Launch();
        string saved = File.ReadAllText(f.SavePath);
        NewLevelPage page = NewLevelPage.Open();
        page.DailyButton!.Press();
        WaitFor(f, () => f.Levels.IsPlayingCustomLevel);
        // One more frame lets the requested scene load happen before the active scene is read.
        f.Step();
        // The day number itself is the seed, which gives the same island for the same day.
        Assert.Equal([(20270104L, NewLevelPage.DAILY_DIFFICULTY)], _asked);
        Assert.Equal("Salt Keys", f.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(20270104, f.Levels.DailyKey);
        Assert.Equal(UITTPController.DAILY_TITLE, f.Engine.FindObjectOfType<UITTPController>()!.CurrentLevelText!.Text);

        // Moving the start back 12.5 seconds gives the win a known time without playing that long.
        GameManager.Instance.PlayStartedAt = f.Engine.Time.TimeAsDouble - 12.5;
        f.Levels.SaveGame(); // today's island is won
        Assert.Equal(saved, File.ReadAllText(f.SavePath));
        Assert.Equal(12.5f, NewLevelPage.DailyRecords(f.Engine).Get(20270104)!.Value.BestSeconds, 1);
        Assert.Null(f.Levels.Records.Get(1));

        // Again the same day: the island kept from the first visit, no new search.
        f.Levels.LoadNextScene();
        f.Step();
        NewLevelPage.Open().DailyButton!.Press();
        f.Step();
        f.Step();
        // The list still holds the first visit's request, so a single entry shows that the second
        // press asked for nothing.
        Assert.Single(_asked);
        Assert.Equal("Salt Keys", f.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(20270104, f.Levels.DailyKey);
    }

    [Fact]
    public void ARandomIslandComesAtTheDifficultyChosenAndCanBeKeptInTheirLevels()
    {
        using var f = new LaunchFixture(levels: 3);
        f.Launch();
        NewLevelPage page = NewLevelPage.Open();
        page.DifficultyButton!.Press(); // normal → hard
        page.RandomButton!.Press();
        WaitFor(f, () => f.Levels.IsPlayingCustomLevel);
        // Assert.Single also returns the entry, so this checks both that one search ran and its
        // difficulty.
        Assert.Equal(GeneratorDifficulty.Hard, Assert.Single(_asked).Difficulty);
        Assert.Null(f.Levels.DailyKey);
        f.Step();
        Assert.Equal(UITTPController.CUSTOM_TITLE, f.Engine.FindObjectOfType<UITTPController>()!.CurrentLevelText!.Text);

        NewLevelPage again = NewLevelPage.Open();
        again.KeepButton!.Press();
        Varnhold.Editor.LevelLibrary.Entry kept = Assert.Single(Varnhold.Editor.LevelLibrary.List(f.DataDir));
        Assert.Equal("Salt Keys", kept.Name);
        Assert.True(kept.IsPlayable);
        // The file name comes from the level's name, in lower case with a hyphen for the space.
        Assert.Contains("salt-keys.json", again.Status);
    }

    [Fact]
    public void LeavingThePageWhileAnIslandIsMadeGivesTheSearchUp()
    {
        using var f = new LaunchFixture(levels: 3);
        f.Launch();
        // Must be set before the press, because the maker looks at this field when it is called.
        _pending = new TaskCompletionSource<string?>();
        NewLevelPage page = NewLevelPage.Open();
        page.RandomButton!.Press();
        WaitFor(f, () => page.Status.Contains("tested"));
        Assert.True(page.IsMaking);
        page.BackButton!.Press();
        // Checked without stepping a frame: cancelling runs the registered callback within the
        // press itself.
        Assert.True(_pending.Task.IsCanceled);
        f.Step();
        Assert.False(f.Levels.IsPlayingCustomLevel);
        Assert.Null(NewLevelPage.Current);
    }
}
