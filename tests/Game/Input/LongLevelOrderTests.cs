/*
 * Builds levels so long or wide that the fitted camera stands hundreds of units away, then checks
 * that swipes still give orders and that islands stay within the far plane. Layouts are lists of
 * strings turned into level JSON by BuiltLevel.Json, and the window size is set through the
 * configure callback. The last test needs no running level: it passes the JSON straight to the
 * level rules.
 */
using System.Numerics;

namespace Varnhold.Tests.Input;

/// <summary>
/// Long levels whose fitted camera stands far back: at every window size, a swipe on the army's
/// island still reaches the ground and gives the order.
/// </summary>
public class LongLevelOrderTests
{
    /// <summary>
    /// Three layouts by three window sizes give nine cases.
    /// </summary>
    public static IEnumerable<object[]> Cases() =>
        from level in new[] { "a long road with an island behind", "a longer road", "a wide level" }
        from size in new[] { "540x960", "1280x720", "1920x1080" }
        select new object[] { level, size };

    /// <summary>
    /// Each entry is an id, x, z and the kind of island. A name that matches neither of the first
    /// two gets the wide level.
    /// </summary>
    private static string[] Islands(string level) => level switch
    {
        "a long road with an island behind" => new[] { "home 0 0 Ally base", "far 0 107.9 Unbiased", "keep 0 -115 Enemy base", "back 0 -135 Empty 2" },
        "a longer road" => new[] { "home 0 0 Ally base", "far 0 90 Unbiased", "keep 0 -400 Enemy base", "mid 0 -200 Unbiased" },
        _ => new[] { "home 0 0 Ally base", "far 0 95 Unbiased", "keep 200 -100 Enemy base", "west -200 -100 Unbiased" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_swipe_on_the_army_island_gives_the_order_at_every_window_size(string level, string size)
    {
        int w = int.Parse(size.Split('x')[0]), h = int.Parse(size.Split('x')[1]);
        using var f = new BuiltLevel(BuiltLevel.Json(Islands(level)), configure: e =>
        {
            e.Screen.Width = w;
            e.Screen.Height = h;
        });
        f.Seconds(3f); // the start camera has handed over to the gameplay camera
        float reach = Vector3.Distance(f.Camera.Transform.Position, f.Army.CurrentIsland!.Transform.Position);

        // The lower bound guards the test itself: if the camera came to stand nearer, the swipe
        // below would no longer prove anything about long distances.
        Assert.InRange(reach, 300f, f.Camera.FarClip); // further than the pointer used to reach, and still drawn

        // Angle 0 points along +z, where each layout has its "far" island straight ahead of home.
        f.Swipe(0f);

        Assert.True(f.Islands.PlayerOrders == 1, "no order taken; the camera stands " + reach + " from the army's island");
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void EveryIslandOfAVeryWideLevelIsDrawnFromWhereTheCameraStands(string size)
    {
        int w = int.Parse(size.Split('x')[0]), h = int.Parse(size.Split('x')[1]);
        string[] islands = { "home 0 0 Ally base", "east 320 0 Unbiased", "west -320 0 Unbiased", "keep 0 60 Enemy base", "far 320 60 Empty" };
        using var f = new BuiltLevel(BuiltLevel.Json(islands), configure: e =>
        {
            e.Screen.Width = w;
            e.Screen.Height = h;
        });
        // The times add up, so the islands are checked at 0.05 seconds and again at 3.05, under
        // the opening view and the later one.
        foreach (float seconds in new[] { 0.05f, 3f })
        {
            f.Seconds(seconds);
            foreach (var island in f.Engine.FindGameObjectsWithTag("Island"))
            {
                // Straight-line distance is never less than depth along the view, so passing here
                // also puts the island's origin in front of the far plane.
                float away = Vector3.Distance(f.Camera.Transform.Position, island.Transform.Position);
                Assert.True(away < f.Camera.FarClip, island.Name + " lies " + away + " from the camera, past its far plane at " + f.Camera.FarClip);
            }
        }
    }

    /// <summary>
    /// The limit applies to each axis, not to the distance from the middle: (1900, -1900) lies
    /// about 2687 out and is accepted, while 1950 on one axis is refused.
    /// </summary>
    [Theory]
    [InlineData("0 1950", true)]
    [InlineData("-1950 0", true)]
    [InlineData("1900 -1900", false)]
    public void An_island_off_the_ground_is_refused_as_one_no_press_could_reach(string at, bool refused)
    {
        string json = BuiltLevel.Json(new[] { "home 0 0 Ally base", "keep 0 60 Enemy base", "far " + at + " Unbiased" });

        var problems = Varnhold.Level.LevelRules.Problems(Varnhold.Level.LevelFileReader.Parse(json, "long.json"));

        Assert.Equal(refused, problems.Any(p => p.Message.StartsWith("long.json: island \"far\": lies at (" + at.Replace(" ", ", ") + "), off the ground")));
    }
}
