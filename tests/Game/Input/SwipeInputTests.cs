/*
 * Sends presses, drags and releases to a built level and checks which island the army ends on and
 * what the direction arrow shows. The army starts on island "c", and a drag's direction is snapped
 * to a multiple of 45 degrees to pick a neighbour. The release gives the order, so a test that
 * expects none checks that the army is still on "c" and, in most cases, that no failed road was
 * logged. Angles are measured from +Z, with +X at 90.
 */
using System.Numerics;
using System.Reflection;
using Varnhold.Managers;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Input;

public class SwipeInputTests
{
    /// <summary>
    /// Each entry is an id, x, z and owner. The eight islands round "c" lie 45 degrees apart, so
    /// every snapped angle has a neighbour: "fr" at 24, 24 is at 45 and "bl" at -24, -24 is at
    /// -135.
    /// </summary>
    private static readonly string[] STAR =
    {
        "c 0 0 Ally", "f 0 30 Empty", "k 0 -30 Enemy", "r 30 0 Empty", "l -30 0 Empty",
        "fr 24 24 Empty", "fl -24 24 Empty", "br 24 -24 Empty", "bl -24 -24 Empty",
    };

    /// <summary>
    /// Reads the angle from the arrow object itself, so the tests check what the player would see.
    /// </summary>
    private static float Arrow(BuiltLevel level) =>
        Extensions.CalculationManager.GetSignedAngleByDirection(level.Island("c").ArrowOrigin!.Transform.Forward);

    /// <summary>
    /// The ties at 67.5 and 157.5 matter most: rounding half to even would send them up to 90 and
    /// 180, while the rule here gives 45 and 135.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(22.5f, 0f)]
    [InlineData(22.6f, 45f)]
    [InlineData(67.5f, 45f)]
    [InlineData(112.5f, 90f)]
    [InlineData(157.5f, 135f)]
    [InlineData(157.6f, 180f)]
    [InlineData(180f, 180f)]
    public void An_unsigned_drag_angle_snaps_to_the_nearest_compass_angle_a_tie_going_to_the_lower(float angle, float expected)
    {
        using var level = new BuiltLevel(BuiltLevel.Json(STAR));
        // The method is private and found by name, so renaming it compiles but makes this test
        // fail at run time.
        MethodInfo round = typeof(InputManager).GetMethod("RoundAngle", BindingFlags.NonPublic | BindingFlags.Instance)!;

        Exactly.Equal(expected, (float)round.Invoke(InputManager.Instance, new object[] { angle })!);
    }

    /// <summary>
    /// Negative angles keep their sign after snapping, as -100 gives -90, but straight back is 180
    /// from either side: -170 gives 180, not -180.
    /// </summary>
    [Theory]
    [InlineData(0f, "f", 0f)]
    [InlineData(90f, "r", 90f)]
    [InlineData(100f, "r", 90f)]
    [InlineData(-100f, "l", -90f)]
    [InlineData(180f, "k", 180f)]
    [InlineData(-170f, "k", 180f)]
    [InlineData(40f, "fr", 45f)]
    [InlineData(-140f, "bl", -135f)]
    public void A_drag_turns_the_arrow_to_its_snapped_angle_and_the_release_orders_that_neighbour(float worldAngle, string target, float arrow)
    {
        using var level = new BuiltLevel(BuiltLevel.Json(STAR));

        level.Swipe(worldAngle);

        Exactly.Equal(arrow, MathF.Round(Arrow(level), 3));
        Assert.Equal(target, level.IdOf(level.Army.CurrentIsland));
        Assert.False(level.Island("c").ArrowOrigin!.ActiveSelf);
    }

    /// <summary>
    /// With no drag there is no direction to snap. The second row also has a neighbour to the
    /// right, which shows that the back one is chosen ahead of it.
    /// </summary>
    [Theory]
    [InlineData("c 0 0 Ally|f 0 30 Empty|k 0 -30 Enemy", "f")]
    [InlineData("c 0 0 Ally|r 30 0 Empty|k 0 -30 Enemy", "k")]
    public void A_tap_orders_the_forward_neighbour_else_the_back_one(string islands, string target)
    {
        using var level = new BuiltLevel(BuiltLevel.Json(islands.Split('|')));
        Vector2 at = level.ArmyIslandOnScreen;

        level.Press(at);
        level.Release(at);

        Assert.Equal(target, level.IdOf(level.Army.CurrentIsland));
    }

    [Fact]
    public void A_press_while_the_army_walks_starts_no_gesture_even_if_it_stops_before_the_release()
    {
        using var level = new BuiltLevel(BuiltLevel.Json(STAR));
        Vector2 at = level.ArmyIslandOnScreen;
        level.Army.IsArmyMoving = true;

        level.Press(at);
        level.Drag(at + new Vector2(100f, 0f));
        // The army is free again before the release, so only the refused press can explain why no
        // order follows.
        level.Army.IsArmyMoving = false;
        level.Release(at + new Vector2(100f, 0f));

        Assert.Equal("c", level.IdOf(level.Army.CurrentIsland));
        Assert.False(level.Island("c").ArrowOrigin!.ActiveSelf);
        Assert.DoesNotContain(level.Lines, l => l.StartsWith("Road could not be built!."));
    }

    [Fact]
    public void A_drag_toward_no_neighbour_keeps_the_last_target_and_the_release_orders_it()
    {
        // There is no "fl" here, so the second drag, toward -45, points at nothing. The first
        // drag, toward 90, has already picked "r".
        using var level = new BuiltLevel(BuiltLevel.Json(new[] { "c 0 0 Ally", "f 0 30 Empty", "r 30 0 Empty", "k 0 -30 Enemy" }));
        Vector3 c = level.Floor("c").Transform.Position;

        level.Press(level.Screen(c));
        level.Drag(level.Screen(c + new Vector3(8f, 0f, 0f)));
        level.Drag(level.Screen(c + new Vector3(-8f, 0f, 8f)));
        // The arrow stays with the kept target, so it still shows where the release will send the
        // army.
        Exactly.Equal(90f, MathF.Round(Arrow(level), 3));
        level.Release(level.Screen(c + new Vector3(-8f, 0f, 8f)));

        Assert.Equal("r", level.IdOf(level.Army.CurrentIsland));
    }

    [Fact]
    public void A_release_off_the_ground_gives_no_order_and_leaves_the_arrow_up()
    {
        using var level = new BuiltLevel(BuiltLevel.Json(STAR));
        Vector2 at = level.ArmyIslandOnScreen;

        // Far above the picture the pointer's ray points up, away from the ground.
        level.Press(at);
        level.Release(new Vector2(at.X, -20f * level.Engine.Screen.Height));

        Assert.Equal("c", level.IdOf(level.Army.CurrentIsland));
        // A release that hits no ground ends without hiding the arrow, unlike one that gives an
        // order.
        Assert.True(level.Island("c").ArrowOrigin!.ActiveSelf);
        Assert.DoesNotContain(level.Lines, l => l.StartsWith("Road could not be built!."));
    }

    [Fact]
    public void In_the_menu_state_the_pointer_does_nothing()
    {
        using var level = new BuiltLevel(BuiltLevel.Json(STAR), started: false);
        // Building the level may log lines of its own, so only those added by the swipe are
        // searched.
        int before = level.Lines.Count;

        // The same swipe in a started level sends the army to "r".
        level.Swipe(90f);

        Assert.Equal("c", level.IdOf(level.Army.CurrentIsland));
        Assert.False(level.Island("c").ArrowOrigin!.ActiveSelf);
        // The island manager was never asked: no look-up and no order was logged.
        Assert.DoesNotContain(level.Lines.Skip(before), l =>
            l.StartsWith("Function returns null!") || l.StartsWith("Road could not be built!.") || l.StartsWith("GetIslandConnectionData()"));
    }
}
