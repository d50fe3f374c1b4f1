/*
 * Checks how a single soldier picks its way, stops and animates, in a bare SoldierScene instead of
 * a full level. The soldier tests run a frame or two after creating the soldier, give an order
 * through TriggerSoldierMovement or an animation trigger, and then read its state, facing or
 * animator. Leaving out the body keeps a soldier in place, so the rule under test shows without
 * physics; the tests of real walking keep it. The last test reads the RayData offsets with no
 * scene at all.
 */
using System.Numerics;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Platform.Motion;
using Varnhold.Soldier;

namespace Varnhold.Tests.Armies;

public class SoldierLocomotionTests
{
    // A soldier that cannot move (no body) shows the arrival rule alone: the distance is three-dimensional, to a target at height 0.
    [Theory]
    [InlineData(0.5f, 0f, false)]      // exactly 0.5 away: arrived
    [InlineData(0.50001f, 0f, true)]   // just over: still walking
    [InlineData(0f, 0.6f, true)]       // standing above the target by more than 0.5: never arrives
    [InlineData(0.3f, 0.3f, false)]    // 0.42 in three dimensions
    public void Arrival_is_within_half_a_unit_of_the_flattened_target(float targetX, float soldierHeight, bool stillWalking)
    {
        using var scene = new SoldierScene();
        // The ground reaches 5 units each way, so a soldier that goes on walking does so because
        // of its distance and not for lack of footing.
        scene.Floor(0, 0, 10, 10);
        AllyControl soldier = scene.Soldier<AllyControl>(new Vector3(0, soldierHeight, 0), body: false);
        scene.Frames(1);
        soldier.TriggerSoldierMovement(new Vector3(targetX, 0, 0));
        scene.Frames(3);
        Assert.Equal(stillWalking, soldier.IsMovementActive);
        // The walk animation has to follow the movement flag, or a soldier that has arrived would
        // go on stepping in place.
        Assert.Equal(stillWalking, soldier.GetComponent<Animator>()!.GetBool("Walk"));
    }

    [Theory]
    [InlineData(3f, 7f, 4f)]
    [InlineData(-2f, -1.5f, 0f)]
    public void A_target_is_kept_at_height_zero(float x, float y, float z)
    {
        using var scene = new SoldierScene();
        AllyControl soldier = scene.Soldier<AllyControl>(Vector3.Zero, body: false);
        scene.Frames(1);
        soldier.TriggerSoldierMovement(new Vector3(x, y, z));
        Assert.Equal(new Vector3(x, 0, z), soldier.PositionToMove);
        // The setter flattens by itself, not only the order method: (3, 7, 4) is written back as
        // (4, 7, 3) and read as (4, 0, 3).
        soldier.PositionToMove = new Vector3(z, y, x);
        Assert.Equal(new Vector3(z, 0, x), soldier.PositionToMove);
    }

    [Fact]
    public void A_soldier_walks_over_the_ground_faces_its_way_and_stops_near_the_target()
    {
        using var scene = new SoldierScene();
        // The floor spans x from -15 to 15, so the start at -10 and the target at 10 both lie well
        // inside it.
        scene.Floor(0, 0, 30, 6);
        AllyControl soldier = scene.Soldier<AllyControl>(new Vector3(-10, 0, 0), speed: 5f);
        scene.Frames(2);
        soldier.TriggerSoldierMovement(new Vector3(10, 0, 0));
        // The walk is 20 units less the 0.5 arrival radius, about 3.9 s at speed 5: still under
        // way after 1 s and over by 6 s.
        scene.Seconds(1f);
        Assert.True(soldier.IsMovementActive);
        Assert.True(soldier.GetComponent<Animator>()!.GetBool("Walk"));
        // Facing +x: the forward axis turned toward the world's right.
        Assert.True(soldier.Transform.Forward.X > 0.99f, "forward " + soldier.Transform.Forward);
        scene.Seconds(5f);
        Assert.False(soldier.IsMovementActive);
        Assert.False(soldier.GetComponent<Animator>()!.GetBool("Walk"));
        Vector3 p = soldier.Transform.Position;
        // The extra 0.05 is slack on top of the arrival radius.
        Assert.True(Vector3.Distance(p, new Vector3(10, 0, 0)) <= 0.5f + 0.05f, "stopped at " + p);
        // Arrival has to clear the body's velocity too, or the soldier would glide on past its
        // spot.
        Assert.Equal(Vector3.Zero, soldier.Rigidbody!.Velocity);
    }

    [Fact]
    public void Equal_probe_distances_keep_the_earlier_probe()
    {
        // A cross of narrow strips: only the forward, left, right and back probes find ground.
        // The target lies exactly between forward and right; forward comes first. The soldier has
        // no body, so it stays exactly at the crossing and only its facing shows the choice.
        using var scene = new SoldierScene();
        // Each strip reaches only 0.2 from its axis, so a point half a unit out on both axes
        // misses the two of them. Half a unit forward or right leaves the same distance to (10,
        // 10): sides of 10 and 9.5, about 13.8.
        scene.Floor(0, 0, 0.4f, 20);
        scene.Floor(0, 0, 20, 0.4f);
        AllyControl soldier = scene.Soldier<AllyControl>(Vector3.Zero, body: false);
        // Starts facing away from +z, so the final facing must come from the chosen probe and not
        // from the starting rotation.
        soldier.Transform.Rotation = Platform.Core.EngineMath.TurnY(180f);
        scene.Frames(1);
        soldier.TriggerSoldierMovement(new Vector3(10, 0, 10));
        scene.Frames(1);
        Vector3 f = soldier.Transform.Forward;
        Assert.True(f.Z > 0.999f && MathF.Abs(f.X) < 0.001f, "facing " + f);
    }

    [Fact]
    public void A_gap_in_the_ground_is_never_crossed()
    {
        using var scene = new SoldierScene();
        scene.Floor(-5, 0, 10, 6);   // x from -10 to 0
        scene.Floor(8, 0, 10, 6);    // x from 3 to 13
        AllyControl soldier = scene.Soldier<AllyControl>(new Vector3(-6, 0, 0), speed: 5f);
        scene.Frames(2);
        soldier.TriggerSoldierMovement(new Vector3(8, 0, 0));
        // Four seconds at speed 5 would cover 20 units, more than the 14 to the target, so only
        // the gap can keep the soldier back.
        scene.Seconds(4f);
        Assert.True(soldier.IsMovementActive);
        // Half a unit past the edge at x = 0 is tolerated; the far floor begins at 3. The order
        // stays active, since the target was not reached.
        Assert.True(soldier.Transform.Position.X < 0.5f, "walked to " + soldier.Transform.Position);
        Assert.True(soldier.Transform.Position.Y > -0.2f, "fell to " + soldier.Transform.Position);
    }

    [Fact]
    public void With_no_ground_found_the_soldier_stands_and_keeps_probing()
    {
        using var scene = new SoldierScene();
        // No floor exists in this scene, and without a body nothing pulls the soldier down from
        // 50, so any change of position would come from the walking code.
        AllyControl soldier = scene.Soldier<AllyControl>(new Vector3(0, 50, 0), body: false);
        scene.Frames(1);
        soldier.TriggerSoldierMovement(new Vector3(5, 0, 0));
        scene.Frames(10);
        Assert.True(soldier.IsMovementActive);
        Assert.Equal(new Vector3(0, 50, 0), soldier.Transform.Position);
    }

    [Theory]
    [InlineData(false, "LastPunch", "LastPunchEnemy")]
    [InlineData(true, "LastPunchEnemy", "LastPunch")]
    public void The_last_punch_is_the_side_s_own(bool enemy, string fired, string untouched)
    {
        using var scene = new SoldierScene();
        BaseSoldierControl soldier = enemy
            ? scene.Soldier<EnemyControl>(Vector3.Zero, body: false)
            : scene.Soldier<AllyControl>(Vector3.Zero, body: false);
        scene.Frames(1);
        soldier.TriggerLastPunchAnimation();
        Animator animator = soldier.GetComponent<Animator>()!;
        // The recording controller has no transition that would consume a trigger, so a fired one
        // can still be read here.
        Assert.True(animator.GetBool(fired));
        Assert.False(animator.GetBool(untouched));
    }

    [Fact]
    public void Animation_calls_without_an_animator_do_nothing()
    {
        using var scene = new SoldierScene();
        AllyControl soldier = scene.Soldier<AllyControl>(Vector3.Zero, body: false, animator: false);
        scene.Frames(1);
        soldier.TriggerFightAnimation();
        soldier.TriggerVictoryAnimation();
        soldier.TriggerLastPunchAnimation();
        soldier.TriggerSoldierMovement(new Vector3(3, 0, 0));
        scene.Frames(2);
        Assert.True(soldier.IsMovementActive);
        // A missing animator is a normal case: it must not stop the walk order, nor leave a line
        // in the log.
        Assert.Empty(scene.Engine.Log.Memory.Entries);
    }

    [Theory]
    [InlineData(RayEnum.Idle, 0f, 0f)]
    [InlineData(RayEnum.Front, 0f, 0.5f)]
    [InlineData(RayEnum.Back, 0f, -0.5f)]
    [InlineData(RayEnum.Right, 0.5f, 0f)]
    [InlineData(RayEnum.Left, -0.5f, 0f)]
    [InlineData(RayEnum.FrontRight, 0.5f, 0.5f)]
    [InlineData(RayEnum.FrontLeft, -0.5f, 0.5f)]
    [InlineData(RayEnum.BackRight, 0.5f, -0.5f)]
    [InlineData(RayEnum.BackLeft, -0.5f, -0.5f)]
    [InlineData((RayEnum)42, 0f, 0f)]
    public void Ray_data_offsets_are_half_units_unnormalised(RayEnum ray, float x, float z)
    {
        // A diagonal keeps 0.5 on both axes, so it is about 0.71 long against 0.5 for a straight
        // one. A value outside the enum gives zero, as Idle does.
        Assert.Equal(new Vector3(x, 0, z), RayData.GetOffset(ray));
    }
}
