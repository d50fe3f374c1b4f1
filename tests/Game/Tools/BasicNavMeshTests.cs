/*
 * Drives a click-to-walk character in a running engine, using a scripted pointer in place of real
 * input. xUnit makes a new instance for each test case, so the constructor loads the walker scene
 * into a fresh engine and Dispose tears it down. A test projects a world point to the screen,
 * clicks there, runs frames, then reads the walker's target, position, velocity or log.
 */
using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;
using Varnhold.Tools;

namespace Varnhold.Tests.Tools;

public class BasicNavMeshTests : IDisposable
{
    /// <summary>
    /// A new GUID folder per instance keeps one test's data from another's.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));
    private readonly Engine _engine;
    private readonly ScriptedPointer _pointer = new();

    public BasicNavMeshTests()
    {
        _engine = new Engine(new EngineOptions { DataFolder = _dataDir, Seed = 1 });
        _engine.PointerSource = _pointer;
        TestWalkerScene.Load(_engine);
        _engine.RunFrames(2);
    }

    public void Dispose()
    {
        _engine.Dispose();
        // An IOException, such as a file still held open, is swallowed so that cleanup can't fail
        // a test; other exceptions still surface.
        try { if (Directory.Exists(_dataDir)) Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    private GameObject Walker => _engine.FindByName("Walker")!;
    private Basic_Nav_Mesh Nav => Walker.GetComponent<Basic_Nav_Mesh>()!;

    /// <summary>Presses and releases at the screen point of a world point, one frame each.</summary>
    private void Click(Vector2 screen)
    {
        // Press and release each get a frame, so the engine sees the button down before it sees it
        // go up.
        _pointer.Press(screen.X, screen.Y);
        _engine.RunFrames(1);
        _pointer.Release(screen.X, screen.Y);
        _engine.RunFrames(1);
    }

    private Vector2 ScreenOf(Vector3 world)
    {
        Vector3 s = _engine.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    [Theory]
    [InlineData(0f, 8f)]     // across the bridge
    [InlineData(2f, -10f)]   // on the same platform
    public void A_click_on_the_ground_walks_the_character_there(float x, float z)
    {
        Click(ScreenOf(new Vector3(x, 0, z)));
        Assert.True(Nav.IsWalking);
        Assert.Equal(x, Nav.Target.X, 0.05f);
        Assert.Equal(z, Nav.Target.Z, 0.05f);
        // The clicked point has height 0, but the target takes the walker's own height, so only X
        // and Z come from the click.
        Assert.Equal(Walker.Transform.Position.Y, Nav.Target.Y, 0.001f);
        _engine.RunSeconds(4f);
        Assert.False(Nav.IsWalking);
        Vector3 p = Walker.Transform.Position;
        Assert.True(new Vector2(p.X - x, p.Z - z).Length() <= 1.2f, "stopped at " + p);
    }

    [Fact]
    public void A_click_on_the_sky_before_any_hit_keeps_the_start_and_stops_at_once()
    {
        Vector3 start = Walker.Transform.Position;
        Click(new Vector2(270, 1));
        Assert.False(Nav.IsWalking);
        Assert.Equal(start.X, Nav.Target.X, 0.001f);
        Assert.Equal(start.Z, Nav.Target.Z, 0.001f);
    }

    [Fact]
    public void The_north_platform_across_the_gap_is_never_reached()
    {
        Click(ScreenOf(new Vector3(10, 0, 8)));
        _engine.RunSeconds(6f);
        // The target beyond the gap is accepted, so after six seconds the walker still counts as
        // walking, yet it is held short of x = 4.5.
        Assert.True(Nav.IsWalking);
        Assert.True(Walker.Transform.Position.X < 4.5f, "walked to " + Walker.Transform.Position);
    }

    [Fact]
    public void Off_the_ground_the_character_heads_for_the_world_origin()
    {
        Walker.Transform.Position = new Vector3(30, 1, 30);
        Click(ScreenOf(new Vector3(0, 0, 8)));
        Vector3 v = Walker.GetComponent<Varnhold.Platform.Physics.Rigidbody>()!.Velocity;
        Vector3 toOrigin = Vector3.Normalize(-new Vector3(Walker.Transform.Position.X, 0, Walker.Transform.Position.Z));
        // From (30, 30) the direction to the clicked (0, 8) has a dot product of about 0.988 with
        // the direction to the origin, so the 0.99 limit tells the two apart.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(v.X, 0, v.Z)), toOrigin) > 0.99f, "velocity " + v);
    }

    [Fact]
    public void Every_frame_writes_the_distance_to_the_target()
    {
        // Frames run by the constructor may have logged distances already, so only the increase is
        // compared.
        int before = _engine.Log.Memory.Entries.Count(e => e.Text.StartsWith("Distance: ", StringComparison.Ordinal));
        _engine.RunFrames(3);
        int after = _engine.Log.Memory.Entries.Count(e => e.Text.StartsWith("Distance: ", StringComparison.Ordinal));
        Assert.Equal(3, after - before);
        string distance = Vector3.Distance(Nav.Target, Walker.Transform.Position).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("Distance: " + distance, _engine.Log.Memory.Entries[^1].Text);
    }
}
