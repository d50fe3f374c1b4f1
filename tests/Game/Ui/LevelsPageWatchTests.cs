using Varnhold.Managers;
using Varnhold.Platform.Ui;
using Varnhold.UI;

namespace Varnhold.Tests.Ui;

/// <summary>The levels page's Watch button: shown beside a level whose best run can be watched, and taking its press either way.</summary>
public class LevelsPageWatchTests
{
    private sealed class Bests : IBestRuns
    {
        public bool Watchable;
        public readonly List<int> Watched = new();
        public bool CanWatch(int level) => Watchable;
        public bool Keep(int level) => true;
        public void Watch(int level) => Watched.Add(level);
    }

    private static void Tap(BuiltLevel f, Button button)
    {
        System.Numerics.Vector2 at = button.GetComponent<UiRect>()!.GetScreenRect().Center;
        f.Pointer.Press(at.X, at.Y);
        f.Frames(1);
        f.Pointer.Release(at.X, at.Y);
        f.Frames(1);
    }

    [Theory]
    [InlineData(true)]
    // Without a best to watch the spot still takes the press: whether there is one is not part of a
    // recorded run, so the replay of a press on Watch must not play the level.
    [InlineData(false)]
    public void Watch_shows_the_best_run_and_a_press_on_its_spot_never_plays_the_level(bool watchable)
    {
        using var f = new BuiltLevel(BuiltLevel.Json(new[] { "a 0 0 Ally base", "b 0 30 Enemy base" }), levelManager: true);
        var bests = new Bests { Watchable = watchable };
        LevelManager levels = LevelManager.Instance!;
        levels.BestRuns = bests;
        levels.Records.Record(1, 12f, 3, f.Engine.Log);
        LevelsPage page = LevelsPage.Open();
        f.Frames(1);
        Assert.Equal(watchable ? new[] { 1 } : Array.Empty<int>(), page.Watchable);

        Tap(f, page.WatchButtonOf(1)!);
        Assert.Equal(watchable ? new[] { 1 } : Array.Empty<int>(), bests.Watched);
        Assert.False(levels.IsReplaying);
        Assert.NotNull(LevelsPage.Current);
        Assert.DoesNotContain(page.WatchButtonOf(1)!, f.Engine.Ui.FocusableButtons());
    }
}
