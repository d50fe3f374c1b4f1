using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Ui;
using Varnhold.Tests.Island;
using Varnhold.UI;

namespace Varnhold.Tests.Ui;

/// <summary>Counters sized to their islands on screen, and kept apart from each other and from the HUD.</summary>
public class CounterLayoutTests
{
    private static readonly string[] MIDDLE =
    {
        """{ "id": "a", "owner": "Unbiased", "soldiers": 2 }""",
        """{ "id": "b", "owner": "Unbiased", "soldiers": 3 }""",
        """{ "id": "c", "owner": "Unbiased", "soldiers": 4 }""",
    };

    private static List<(float y, ScreenRect? shown, float islandWidth, bool bar)> Counters(TestLevel level)
    {
        level.Engine.Ui.BuildDrawList();
        Camera cam = level.Engine.Cameras.CurrentMainCamera()!;
        var list = new List<(float, ScreenRect?, float, bool)>();
        foreach (ViewLayout.IslandCounters c in ViewLayout.Current!.Counters)
        {
            Vector3 at = c.Island.Position + c.Offset;
            float width = MathF.Abs(cam.WorldToScreenPoint(at + Vector3.UnitX * c.HalfSide).X - cam.WorldToScreenPoint(at - Vector3.UnitX * c.HalfSide).X);
            list.Add((cam.WorldToScreenPoint(at).Y, c.Shown, width, c.BarShown));
        }
        return list;
    }

    /// <summary>Starts play as the tap-to-play button does, which also takes its band off the view.</summary>
    private static void Tap(TestLevel level)
    {
        Varnhold.Managers.CanvasManager.Instance.UITTPController!.OnTTPButtonClick();
        level.Seconds(1.5f);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(3440, 1440)]
    public void A_counter_is_sized_to_its_island_within_the_legible_bounds(int width, int height)
    {
        using var level = new TestLevel(TestLevel.Line(4, 3, MIDDLE));
        level.Engine.Screen.Width = width;
        level.Engine.Screen.Height = height;
        Tap(level);

        int shown = 0;
        foreach ((_, ScreenRect? rect, float islandWidth, bool bar) in Counters(level))
        {
            if (rect is not ScreenRect r) continue;
            shown++;
            // The counter's own width, without a base's wider capture bar.
            float w = bar ? r.Width * 74f / 110f : r.Width;
            float wanted = Math.Clamp(islandWidth * ViewLayout.COUNTER_SHARE, ViewLayout.MIN_COUNTER_SCALE * 74f, ViewLayout.MAX_COUNTER_SCALE * 74f);
            Assert.Equal(wanted, w, 0.5f);
        }
        // The camera frames the army's island and its neighbour; more may show behind them.
        Assert.True(shown >= 2);
    }

    [Fact]
    public void In_a_window_too_small_for_them_all_the_nearer_counters_win_and_none_overlap()
    {
        using var level = new TestLevel(TestLevel.Line(4, 3, MIDDLE));
        level.Engine.Screen.Width = 160;
        level.Engine.Screen.Height = 280;
        Tap(level);

        List<(float y, ScreenRect? shown, float islandWidth, bool bar)> counters = Counters(level);
        List<ScreenRect> shown = counters.Where(c => c.shown is not null).Select(c => c.shown!.Value).ToList();
        Assert.True(counters.Count(c => c.shown is null) > 0, "at this size some counters must give way");
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(shown[i].Left < shown[j].Right && shown[j].Left < shown[i].Right && shown[i].Top < shown[j].Bottom && shown[j].Top < shown[i].Bottom,
                    shown[i] + " overlaps " + shown[j]);
        // The army's own island is the nearest: its counter is the one kept.
        Assert.NotNull(counters.MaxBy(c => c.y).shown);
    }

    /// <summary>
    /// In a tall window the keep's capture bar, wider than its counter and hanging below it, meets
    /// the counter of the island in front: with no capture under way the bar alone gives way and
    /// the keep's count still shows; while the keep is being taken the bar is kept with its count,
    /// so the two give way together.
    /// </summary>
    [Fact]
    public void An_idle_capture_bar_gives_way_alone_and_a_filling_one_stays_with_its_count()
    {
        using var level = new TestLevel(TestLevel.Line(4, 3, MIDDLE));
        level.Engine.Screen.Width = 540;
        level.Engine.Screen.Height = 960;
        Tap(level);
        ViewLayout.IslandCounters keep = ViewLayout.Current!.Counters.Single(c => c.Island == level.Island("keep").Transform);

        Counters(level);
        Assert.NotNull(keep.Shown);
        Assert.False(keep.BarShown);
        Assert.Equal(0f, keep.BarGroup!.Alpha);

        level.Island("keep").CaptureFillImage!.FillAmount = 0.5f;
        Counters(level);
        Assert.Null(keep.Shown);
        Assert.Equal(1f, keep.BarGroup.Alpha);
    }
}
