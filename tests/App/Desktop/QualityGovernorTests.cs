/*
 * Checks when QualityGovernor lowers and raises the drawing quality, and which steps it has for a
 * window size. Play takes the place of the running game: it feeds frames on a made-up clock and
 * writes each change of step as text, so a whole course of play can be compared with one string.
 * The last two tests work without it: one reads the table of steps directly, the other follows the
 * level when the window shrinks.
 */
using System.Globalization;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Settings;

namespace Varnhold.Tests.Desktop;

public class QualityGovernorTests
{
    /// <summary>
    /// Pixel counts on either side of the size from which antialiasing is given up first: 2,073,600
    /// and 921,600.
    /// </summary>
    private const long LARGE = 1920 * 1080, SMALL = 1280 * 720;

    /// <summary>
    /// Feeds stretches of "seconds@milliseconds" (each frame's work) to a governor held to 60 frames
    /// a second; a frame quicker than the cap waits for it. Gives each change of step as "time step".
    /// </summary>
    private static string Play(RenderQuality quality, long pixels, string stretches)
    {
        var g = new QualityGovernor(quality);
        var changes = new List<string>();
        double t = 0, budget = 1.0 / 60;
        // This first frame is idle and leaves t at 0; its answer is dropped, so it can't appear
        // among the changes.
        g.Feed(budget, 0, budget, pixels);
        foreach (string stretch in stretches.Split(' '))
        {
            string[] p = stretch.Split('@');
            double seconds = double.Parse(p[0], CultureInfo.InvariantCulture), work = double.Parse(p[1], CultureInfo.InvariantCulture) / 1000;
            // The small allowance keeps rounding from adding a frame: 2.5 seconds at 20 ms is 125
            // frames, and a sum a hair under 2.5 must not start a 126th.
            for (double end = t + seconds; t < end - 1e-9;)
            {
                // Work of 5 ms still lasts 16.7 ms on the clock, while 20 ms takes its full time.
                // The governor is given both numbers, so a quick frame waiting at the cap can be
                // told from one that fills it.
                double frame = Math.Max(work, budget);
                t += frame;
                if (g.Feed(frame, work, budget, pixels)) changes.Add(t.ToString("0.0", CultureInfo.InvariantCulture) + " " + g.Step.Name);
            }
        }
        changes.Add("ends " + g.Step.Name);
        return string.Join(", ", changes);
    }

    [Theory]
    [InlineData("slow, but not for two seconds yet", LARGE, "2.2@20", "ends high")]
    [InlineData("slow for two seconds at a large window: antialiasing goes first", LARGE, "2.5@20", "2.4 no antialiasing, ends no antialiasing")]
    [InlineData("slow all along steps down every two seconds, to the last step", LARGE, "9@20",
        "2.4 no antialiasing, 4.4 85 %, 6.4 70 %, ends 70 %")]
    [InlineData("a small window keeps its antialiasing and draws smaller", SMALL, "5@20", "2.4 85 %, 4.4 70 %, ends 70 %")]
    [InlineData("room again, but not for five seconds", LARGE, "2.5@20 4.7@5", "2.4 no antialiasing, ends no antialiasing")]
    [InlineData("five seconds of room step back up", LARGE, "2.5@20 6@5", "2.4 no antialiasing, 7.7 high, ends high")]
    [InlineData("slow just after stepping up waits five seconds before turning down again", LARGE, "2.5@20 5.2@5 10@20",
        "2.4 no antialiasing, 7.7 high, 12.7 no antialiasing, 14.7 85 %, 16.7 70 %, ends 70 %")]
    [InlineData("frames near the cap but under it are no miss, and without room no step up", LARGE, "2.5@20 10@15",
        "2.4 no antialiasing, ends no antialiasing")]
    [InlineData("one long stall among quick frames is no reason to step down", LARGE, "1@5 0.1@100 3@5", "ends high")]
    public void Auto_steps_down_on_missed_frames_and_up_after_room_never_to_and_fro_quickly(string what, long pixels, string stretches, string expected)
    {
        Assert.Equal(expected, Play(RenderQuality.Auto, pixels, stretches));
        Assert.NotEmpty(what);
    }

    [Theory]
    [InlineData(RenderQuality.High, LARGE, "high")]
    [InlineData(RenderQuality.Low, LARGE, "70 %")]
    [InlineData(RenderQuality.Low, SMALL, "70 %")]
    public void High_and_Low_stay_where_they_are_however_slow(RenderQuality quality, long pixels, string step)
    {
        Assert.Equal("ends " + step, Play(quality, pixels, "10@40 10@2"));
    }

    [Fact]
    public void The_steps_give_up_antialiasing_only_at_a_large_window_and_draw_farther_figures_as_boxes_below_the_full_picture()
    {
        const float R = QualityGovernor.REDUCED_STAND_IN_REACH;
        Assert.Equal(new[] { (true, 1f, 1f), (false, 1f, R), (false, 0.85f, R), (false, 0.7f, R) },
            QualityGovernor.StepsFor(LARGE).Select(s => (s.Antialias, s.Scale, s.StandInReach)));
        Assert.Equal(new[] { (true, 1f, 1f), (true, 0.85f, R), (true, 0.7f, R) },
            QualityGovernor.StepsFor(SMALL).Select(s => (s.Antialias, s.Scale, s.StandInReach)));
    }

    [Fact]
    public void A_window_made_small_at_the_last_large_step_keeps_the_last_small_one()
    {
        var g = new QualityGovernor();
        double budget = 1.0 / 60;
        // 600 frames of 20 ms make 12 seconds, well past the 6.4 seconds that reach the last of
        // the four large steps, index 3.
        for (int i = 0; i < 600; i++) g.Feed(0.02, 0.02, budget, LARGE);
        Assert.Equal(3, g.Level);

        g.Feed(0.02, 0.02, budget, SMALL);

        // The small window has three steps, so level 3 has no place there and falls to 2, which is
        // again 70 %.
        Assert.Equal(2, g.Level);
        Assert.Equal("70 %", g.Step.Name);
    }
}
