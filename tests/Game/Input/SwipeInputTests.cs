/*
 * Feeds presses, drags and releases to a built level and checks which island the army ends up on
 * and what the aiming arrow does. The press starts a gesture, drags choose the target and turn the
 * arrow, and the release gives the order; several tests break one of these steps and expect no
 * order. Results are read from the army's current island, the arrow on island "c" and the log
 * lines. The last test also moves the camera, to check that aiming follows the picture on screen
 * and not the ground angle.
 */
using System.Numerics;
using System.Reflection;
using Varnhold.Managers;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Input;

public class SwipeInputTests
{
    /// <summary>
    /// The army starts on "c" with a neighbour every 45 degrees: "f" at 0 along +z, "r" at 90, "k"
    /// at 180 and "l" at -90, with the diagonals between them.
    /// </summary>
    private static readonly string[] STAR =
    {
        "c 0 0 Ally", "f 0 30 Empty", "k 0 -30 Enemy", "r 30 0 Empty", "l -30 0 Empty",
        "fr 24 24 Empty", "fl -24 24 Empty", "br 24 -24 Empty", "bl -24 -24 Empty",
    };

    /// <summary>
    /// Measures the arrow of "c", the island the army sets out from, so it can still be read after
    /// the army has moved on.
    /// </summary>
    private static float Arrow(BuiltLevel level) =>
        Extensions.CalculationManager.GetSignedAngleByDirection(level.Island("c").ArrowOrigin!.Transform.Forward);

    /// <summary>
    /// The ties rule out a plain MathF.Round(angle / 45) * 45, which rounds halves to even: 67.5 /
    /// 45 is 1.5 and would give 90, where 45 is expected.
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
        // RoundAngle is found by name and called on the live instance, so renaming it breaks this
        // test at run time, not when compiling.
        MethodInfo round = typeof(InputManager).GetMethod("RoundAngle", BindingFlags.NonPublic | BindingFlags.Instance)!;

        Exactly.Equal(expected, (float)round.Invoke(InputManager.Instance, new object[] { angle })!);
    }

    /// <summary>
    /// -170 ends at 180, not -180, so straight back has a single arrow angle whichever side the
    /// drag came from. 100 is 10 degrees from 90 and 35 from 135, so it goes to "r".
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

        // Rounding to three decimals takes out the float error of turning a rotation back into an
        // angle.
        Exactly.Equal(arrow, MathF.Round(Arrow(level), 3));
        Assert.Equal(target, level.IdOf(level.Army.CurrentIsland));
        Assert.False(level.Island("c").ArrowOrigin!.ActiveSelf);
    }

    /// <summary>
    /// In the second row nothing lies ahead, and the tap goes to "k" behind even though "r" is also
    /// a neighbour.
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
        // The flag is set by hand and cleared before the release, so only the refused press can
        // explain why no order follows.
        level.Army.IsArmyMoving = true;

        level.Press(at);
        level.Drag(at + new Vector2(100f, 0f));
        level.Army.IsArmyMoving = false;
        level.Release(at + new Vector2(100f, 0f));

        Assert.Equal("c", level.IdOf(level.Army.CurrentIsland));
        Assert.False(level.Island("c").ArrowOrigin!.ActiveSelf);
        Assert.DoesNotContain(level.Lines, l => l.StartsWith("Road could not be built!."));
    }

    [Fact]
    public void A_drag_toward_no_neighbour_keeps_the_last_target_and_the_release_orders_it()
    {
        // There is no island at -45 degrees, where the second drag points, though "f" and "r" both
        // exist.
        using var level = new BuiltLevel(BuiltLevel.Json(new[] { "c 0 0 Ally", "f 0 30 Empty", "r 30 0 Empty", "k 0 -30 Enemy" }));
        Vector3 c = level.Floor("c").Transform.Position;

        level.Press(level.Screen(c));
        level.Drag(level.Screen(c + new Vector3(8f, 0f, 0f)));
        // This drag points at -45 degrees. It neither clears the target nor slides to the nearby
        // "f": the arrow stays at 90 and the release still orders "r".
        level.Drag(level.Screen(c + new Vector3(-8f, 0f, 8f)));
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
        Assert.True(level.Island("c").ArrowOrigin!.ActiveSelf);
        // An order that was tried and refused would also leave the army on "c", so the log is
        // checked for the refusal message as well.
        Assert.DoesNotContain(level.Lines, l => l.StartsWith("Road could not be built!."));
    }

    [Fact]
    public void In_the_menu_state_the_pointer_does_nothing()
    {
        using var level = new BuiltLevel(BuiltLevel.Json(STAR), started: false);
        // Counting the lines first leaves out whatever building the level logged.
        int before = level.Lines.Count;

        // In play the same swipe would send the army to "r".
        level.Swipe(90f);

        Assert.Equal("c", level.IdOf(level.Army.CurrentIsland));
        Assert.False(level.Island("c").ArrowOrigin!.ActiveSelf);
        // The island manager was never asked: no look-up and no order was logged.
        Assert.DoesNotContain(level.Lines.Skip(before), l =>
            l.StartsWith("Function returns null!") || l.StartsWith("Road could not be built!.") || l.StartsWith("GetIslandConnectionData()"));
    }
    /// <summary>
    /// A drag is judged as the player sees it: from a low camera a screen diagonal goes to the
    /// diagonal neighbour (the ground direction under it lies only some 20° off straight ahead),
    /// and straight up or sideways stay straight, at every pitch from low to steep. At a pitch of
    /// 20° the diagonal road shows at 71° from straight up on screen, at 35° at 60°, at 58° at 50°
    /// and at 80° at 45°; the screen angle is clockwise from straight up.
    /// </summary>
    [Theory]
    [InlineData(20f, 45f, "fr")]
    [InlineData(20f, 40f, "fr")]
    [InlineData(20f, -45f, "fl")]
    [InlineData(20f, 135f, "br")]
    [InlineData(20f, 30f, "f")]
    [InlineData(20f, 85f, "r")]
    [InlineData(35f, 45f, "fr")]
    [InlineData(35f, -140f, "bl")]
    [InlineData(35f, 25f, "f")]
    [InlineData(58f, 45f, "fr")]
    [InlineData(58f, 20f, "f")]
    [InlineData(58f, 80f, "r")]
    [InlineData(58f, 180f, "k")]
    [InlineData(80f, 45f, "fr")]
    [InlineData(80f, 70f, "r")]
    [InlineData(80f, -20f, "f")]
    public void A_drag_goes_to_the_neighbour_whose_road_it_points_along_on_screen(float pitch, float screenAngle, string target)
    {
        using var level = new BuiltLevel(BuiltLevel.Json(STAR));
        LookAtTheArmyFrom(level, pitch);
        float a = screenAngle * EngineMath.DEGREE_TO_RADIANT;
        // Read only after the camera has been moved, since the island's place on screen depends on
        // it.
        Vector2 at = level.ArmyIslandOnScreen;
        // Screen y grows downward, hence the minus: 45 degrees gives about (85, -85), up and to
        // the right.
        Vector2 to = at + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 120f;

        level.Press(at);
        level.Drag(Vector2.Lerp(at, to, 0.5f));
        level.Drag(to);
        level.Release(to);

        // The rows lie on either side of the halfway angle on screen. At a pitch of 20 the
        // diagonal shows at 71, halfway is 35.5, and so 30 goes to "f" and 40 to "fr"; snapping
        // the screen angle itself to 45-degree steps would send 30 to "fr".
        Assert.Equal(target, level.IdOf(level.Army.CurrentIsland));
    }

    /// <summary>Holds the live camera 80 units from the army's island, looking down at it at <paramref name="pitch"/> degrees.</summary>
    private static void LookAtTheArmyFrom(BuiltLevel level, float pitch)
    {
        VirtualCamera live = level.Engine.Cameras.LiveCamera!;
        // With no follow or look-at target, the camera's own tracking does not replace the pose
        // set below.
        live.Follow = null;
        live.LookAt = null;
        Vector3 island = level.Army.CurrentIsland!.Transform.Position;
        float p = pitch * EngineMath.DEGREE_TO_RADIANT;
        // The sine and cosine form a unit vector, so the distance is 80 at any pitch: 30 degrees
        // gives 40 up and about 69 back. Standing on the -z side keeps "f" straight up on screen.
        live.Transform.Position = island + new Vector3(0f, MathF.Sin(p), -MathF.Cos(p)) * 80f;
        live.Transform.Rotation = EngineMath.LookRotation(island - live.Transform.Position);
        // The rendering camera takes over the virtual camera's pose during a frame, so one has to
        // pass before anything is projected.
        level.Frames(1);
        // Checks the set-up itself: the forward vector's Y is minus the sine of the pitch, so a
        // camera still blending or tracking fails here and not as a puzzling wrong target.
        Assert.Equal(pitch, MathF.Asin(-level.Camera.Transform.Forward.Y) / EngineMath.DEGREE_TO_RADIANT, 1);
    }
}
