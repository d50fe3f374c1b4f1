/*
 * Drives a CameraManager in a bare scene of two pivots and three virtual cameras, without loading
 * a level. The constructor builds the scene and Dispose ends the engine; xUnit makes a new
 * instance for each test case, so no case sees positions left by another. Tests move the pivots
 * through the manager, call SetCameraPivot to have the trailed one chosen again, and run engine
 * frames to let the gameplay camera move. A smaller z means further back, and the trailed pivot is
 * the one further back.
 */
using System.Numerics;
using Varnhold.Managers;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Input;

/// <summary>The three level cameras: which one is on, which pivot is trailed, and how the gameplay camera slides and pitches.</summary>
public sealed class CameraManagerTests : IDisposable
{
    private readonly Engine _engine;
    private readonly CameraManager _cameras;
    private readonly VirtualCamera _start, _gameplay, _finish;
    private readonly GameObject _army, _enemy;

    public CameraManagerTests()
    {
        _engine = new Engine(new EngineOptions { DataFolder = Path.GetTempPath(), Seed = 1 });
        new GameObject(_engine, "Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        _army = new GameObject(_engine, "ArmyCameraPivot");
        _enemy = new GameObject(_engine, "EnemyCameraPivot");
        // The army's pivot stays at the origin, so the army is the one further back at the start.
        _enemy.Transform.Position = new Vector3(0f, 0f, 60f);
        _start = new GameObject(_engine, "StartCamera").AddComponent<VirtualCamera>();
        _gameplay = new GameObject(_engine, "GameplayCamera").AddComponent<VirtualCamera>();
        // X and Y are set to values of their own so that a test can see them stay unchanged. Z is
        // already 45 short of the army's pivot at 0.
        _gameplay.Transform.Position = new Vector3(3f, 50f, -45f);
        _finish = new GameObject(_engine, "FinishCamera").AddComponent<VirtualCamera>();
        // The manager gets its pivots and cameras in the callback, so they are in place before
        // Initialize is called.
        _cameras = new GameObject(_engine, "CameraManager").AddComponent<CameraManager>(c =>
        {
            c.ArmyCameraPivot = _army;
            c.EnemyCameraPivot = _enemy;
            c.VirtualCameraStart = _start;
            c.VirtualCameraGameplay = _gameplay;
            c.VirtualCameraFinish = _finish;
        });
        _cameras.Initialize();
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Compares by reference, so the answer is about which pivot object is held and not about where
    /// it stands.
    /// </summary>
    private string Trailed() => ReferenceEquals(_cameras.CameraPivot, _army) ? "army" : ReferenceEquals(_cameras.CameraPivot, _enemy) ? "enemy" : "none";

    /// <summary>
    /// Runs one frame before reading, so that a switch just made has been taken up by the camera
    /// system.
    /// </summary>
    private string Live()
    {
        _engine.RunFrames(1);
        return _engine.Cameras.LiveCamera?.GameObject.Name ?? "none";
    }

    /// <summary>Orders as "A:z" (player) or "E:z" (enemy), each followed by the pivot trailed afterwards.</summary>
    [Theory]
    [InlineData("E:0 army")]                                // both at the same z: the army's
    [InlineData("E:-10 enemy", "A:-10 army")]               // the enemy falls behind; the army ties it and is trailed again
    [InlineData("E:-10 enemy", "A:-20 army", "E:-30 enemy")]
    [InlineData("A:30 enemy", "E:40 army", "E:20 enemy", "E:35 army")]
    [InlineData("E:80 army", "A:100 enemy", "A:80 army")]
    public void The_camera_trails_the_pivot_further_back_and_the_army_on_a_tie(params string[] orders)
    {
        // Undoes the constructor's z of 60, so that each row starts from a tie at 0.
        _enemy.Transform.Position = Vector3.Zero;
        foreach (string order in orders)
        {
            string[] parts = order.Split(' ');
            // For "E:-10 enemy" the first part is "E:-10"; dropping its first two characters
            // leaves -10 for z.
            float z = float.Parse(parts[0][2..]);
            // The 7 and the 3 must not reach the pivots: the checks after the loop expect X and Y
            // still at 0.
            var at = new Vector3(7f, 3f, z);
            if (parts[0][0] == 'A') _cameras.SetArmyCameraPivot(at);
            else _cameras.SetEnemyCameraPivot(at);
            _cameras.SetCameraPivot();
            // Puts the whole order together again, so a failure shows the step as well as the
            // wrong pivot.
            Assert.Equal(order, parts[0] + " " + Trailed());
        }
        Assert.Equal(0f, _army.Transform.Position.X);
        Assert.Equal(0f, _army.Transform.Position.Y);
        Assert.Equal(0f, _enemy.Transform.Position.X);
        Assert.Equal(0f, _enemy.Transform.Position.Y);
    }

    [Fact]
    public void The_gameplay_camera_slides_only_in_z_to_45_short_of_the_trailed_pivot_and_pitches_toward_the_look_point()
    {
        _cameras.SetArmyCameraPivot(new Vector3(0f, 0f, 10f));
        _cameras.SetEnemyCameraPivot(new Vector3(0f, 0f, 40f));
        _engine.RunSeconds(1f);
        // Half of the army's point plus three tenths of the enemy's.
        Assert.Equal(new Vector3(0f, 0f, 17f), _cameras.TargetPosition);
        float early = _gameplay.Transform.Position.Z;
        // The army at 10 is behind the enemy at 40, so the goal is 10 - 45 = -35. After one second
        // the camera may be anywhere on the way but not past it.
        Assert.InRange(early, -45f, -35f); // on its way from -45 to -35, eased

        _engine.RunSeconds(14f);
        Vector3 p = _gameplay.Transform.Position;
        Assert.Equal(3f, p.X);
        Assert.Equal(50f, p.Y);
        Assert.Equal(-35f, p.Z, 2);

        // Now the enemy is further back, and the goal becomes -20 - 45 = -65.
        _cameras.SetEnemyCameraPivot(new Vector3(0f, 0f, -20f));
        _cameras.SetCameraPivot();
        _engine.RunSeconds(15f);
        p = _gameplay.Transform.Position;
        Assert.Equal(3f, p.X);
        Assert.Equal(50f, p.Y);
        Assert.Equal(-65f, p.Z, 2);
        Quaternion r = _gameplay.Transform.Rotation;
        // A turn about the X axis alone has no Y or Z part in its quaternion, so the camera
        // pitches without yaw or roll.
        Assert.Equal(0f, r.Y, 5);
        Assert.Equal(0f, r.Z, 5);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1f, true)]
    [InlineData(0.25f, false)]
    public void A_frame_of_half_a_second_or_more_turns_the_camera_all_the_way_to_its_pitch(float frame, bool reached)
    {
        // Starts from a level view, so there is a real turn to make.
        _gameplay.Transform.Rotation = Quaternion.Identity;

        _engine.Frame(frame);

        Vector3 c = _gameplay.Transform.Position;
        Quaternion look = CameraManager.PitchToward(_cameras.TargetPosition - c);
        // The absolute value is needed because a quaternion and its negative are the same
        // rotation. A result of 1 means the pitch is reached; below 0.999, more than about 5
        // degrees are left to turn.
        float dot = MathF.Abs(Quaternion.Dot(_gameplay.Transform.Rotation, look));
        if (reached) Assert.Equal(1f, dot, 6);
        else Assert.True(dot < 0.999f, "turned " + dot);
    }

    [Fact]
    public void One_camera_is_on_at_a_time_from_the_start_view_to_the_finish_view()
    {
        var island = new GameObject(_engine, "Keep");
        island.Transform.Position = new Vector3(0f, 0f, 60f);
        Assert.Equal("StartCamera", Live());

        _cameras.ActivateGameplayCamera();
        Assert.Equal("GameplayCamera", Live());
        Assert.False(_start.GameObject.ActiveSelf);

        _cameras.SetFinishCamera(island.Transform);
        Assert.Same(island.Transform, _finish.LookAt);
        Assert.Same(island.Transform, _finish.Follow);
        Assert.Equal("FinishCamera", Live());
        Assert.False(_gameplay.GameObject.ActiveSelf);
        Assert.False(_start.GameObject.ActiveSelf);

        // The closing view uses the start camera again, so the finish camera has to go off as
        // well.
        _cameras.ActivateFinishEndCamera();
        Assert.Equal("StartCamera", Live());
        Assert.False(_finish.GameObject.ActiveSelf);
        Assert.False(_gameplay.GameObject.ActiveSelf);
    }
}
