/*
 * Runs the road manager in a simulated engine and checks the flagstone halves it lays between two
 * islands, their turn and fall, the lines logged for roads that cannot be built, and the doors
 * raised at both ends. xUnit makes a new instance for every test case, so the constructor's
 * templates, road parent and manager start fresh and Dispose ends the engine. Several tests go
 * through Lay, which steps the engine and records new children of the road parent. The door tests
 * build islands with DooredIsland and call OpenDoors directly.
 */
using System.Numerics;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;

namespace Varnhold.Tests.Roads;

public class RoadManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine exists before the first
    /// GameObject, which is created without naming an engine.
    /// </summary>
    private readonly EngineFixture _game = new();
    private readonly RoadManager _roads;
    private readonly Transform _parent;

    public RoadManagerTests()
    {
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var right = new GameObject("Road Right", templates.Transform);
        var left = new GameObject("Road Left", templates.Transform);
        var dust = new GameObject("Wall Particle", templates.Transform);
        dust.AddComponent<ParticleSystem>(p =>
        {
            // With no play on awake, the dust plays only when something starts it, which gives the
            // later IsPlaying check its meaning.
            p.PlayOnAwake = false;
            p.BurstCount = 5;
            p.Lifetime = new FloatRange(0.3f, 0.3f);
        });
        _parent = new GameObject("Road").Transform;
        _roads = new GameObject("RoadManager").AddComponent<RoadManager>(r =>
        {
            r.RoadRight = right;
            r.RoadLeft = left;
            r.WallParticle = dust;
            r.RoadParent = _parent;
            r.FlagstoneGap = 1f;
            r.FlagstoneDelayAmount = 0.25f;
            r.FlagstoneHeight = 4f;
            // A drop of 4 at speed 1000 takes 0.004 s, so falling hardly matters unless a test
            // lowers the speed.
            r.FlagstoneSpeed = 1000f;
        });
        _roads.Initialize();
    }

    public void Dispose() => _game.Dispose();

    private static GameObject Island(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        return go;
    }

    /// <summary>Lays a road from the origin toward <paramref name="to"/> and watches it for a while: each half as (name, time made, laying point).</summary>
    private List<(string name, double time, Vector3 at)> Lay(Vector3 to, float seconds = 2f)
    {
        _roads.PrepareToBuildRoad(Island("From", Vector3.Zero), Island("To", to));
        var seen = new List<(string, double, Vector3)>();
        double end = _game.Engine.Time.TimeAsDouble + seconds;
        while (_game.Engine.Time.TimeAsDouble < end)
        {
            _game.Frames(1);
            // The count seen so far doubles as the index of the next new child; this holds only
            // while halves are added at the end and none are removed.
            for (int i = seen.Count; i < _parent.ChildCount; i++)
            {
                Transform t = _parent.GetChild(i);
                // The time is read after the frame has run, so it is exact only to one frame.
                // Height is dropped because a half appears in the air and only its place along the
                // road matters.
                seen.Add((t.GameObject.Name, _game.Engine.Time.TimeAsDouble, t.Position with { Y = 0f }));
            }
        }
        return seen;
    }

    [Fact]
    public void Halves_come_right_then_left_one_delay_apart_one_gap_apart()
    {
        // From 8 units out to 6 short of an island 17.5 away: 3.5 units of road, gap 1.
        var halves = Lay(new Vector3(17.5f, 0f, 0f));

        Assert.Equal(new[] { "Road Right(Clone)", "Road Left(Clone)", "Road Right(Clone)", "Road Left(Clone)", "Road Right(Clone)", "Road Left(Clone)" },
            halves.Select(h => h.name));
        // The road ends at 17.5 - 6 = 11.5, yet three pairs are expected, at 8, 9 and 10, and none
        // at 11. The two-second watch would show a fourth pair, due at 1.5 and 1.75 s.
        Assert.Equal(new[] { 8f, 8f, 9f, 9f, 10f, 10f }, halves.Select(h => MathF.Round(h.at.X, 4)));
        // Delayed actions run in the first frame at or after their time, never in the frame that scheduled them.
        double[] times = halves.Select(h => h.time).ToArray();
        double step = _game.Engine.Options.FrameStep;
        for (int k = 0; k < 6; k++)
            Assert.InRange(times[k] - times[0], k * 0.25 - step, k * 0.25 + step);
    }

    /// <summary>
    /// With 8 units left free at the start and 6 at the end, 15 leaves 1 unit, exactly the gap, and
    /// 14.5 leaves 0.5.
    /// </summary>
    [Theory]
    [InlineData(15f)]
    [InlineData(14.5f)]
    public void A_road_no_longer_than_the_gap_gets_one_flagstone_at_its_start(float distance)
    {
        var halves = Lay(new Vector3(0f, 0f, distance), seconds: 1f);

        Assert.Equal(new[] { "Road Right(Clone)", "Road Left(Clone)" }, halves.Select(h => h.name));
        Assert.All(halves, h => Assert.Equal(8f, h.at.Z, 4));
        Assert.False(_roads.IsBuildActive);
    }

    /// <summary>
    /// A distance of 12 leaves 12 - 8 - 6 = -2 units of road, while a gap of 0 or less would never
    /// advance toward the far end.
    /// </summary>
    [Theory]
    [InlineData(12f, 1f, "Islands are too close for a road; no road is laid! RoadManager (Varnhold.Managers.RoadManager)")]
    [InlineData(30f, 0f, "Flagstone gap must be above 0; no road is laid! RoadManager (Varnhold.Managers.RoadManager)")]
    [InlineData(30f, -1f, "Flagstone gap must be above 0; no road is laid! RoadManager (Varnhold.Managers.RoadManager)")]
    public void A_road_that_could_never_end_lays_nothing_and_says_so_once(float distance, float gap, string line)
    {
        _roads.FlagstoneGap = gap;

        var halves = Lay(new Vector3(distance, 0f, 0f), seconds: 0.5f);

        Assert.Empty(halves);
        Assert.Equal(new[] { line }, _game.Lines);
    }

    /// <summary>
    /// The turn is in degrees about Y and equals -atan(z / x), with 90 where x is 0: (1, 2) gives
    /// -63.43. Opposite directions share one turn, since a road looks the same both ways.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 90f)]
    [InlineData(0f, -1f, 90f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(1f, 1f, -45f)]
    [InlineData(-1f, 1f, 45f)]
    [InlineData(1f, -1f, 45f)]
    [InlineData(-1f, -1f, -45f)]
    // Off the eight rays: along the road all the same.
    [InlineData(1f, 2f, -63.434948f)]
    [InlineData(20f, 22f, -47.726311f)]
    [InlineData(-5.47f, 68f, 85.400963f)]
    [InlineData(3f, -40f, 85.710846f)]
    public void Each_half_is_turned_for_the_road_direction(float x, float z, float turn)
    {
        Vector3 to = Vector3.Normalize(new Vector3(x, 0f, z)) * 30f;

        var halves = Lay(to, seconds: 0.1f);

        Assert.NotEmpty(halves);
        // A quaternion holds half the angle, hence degrees to radians and then / 2: a turn of 90
        // gives (0, 0.707, 0, 0.707). The dot is compared without an absolute value, so the sign
        // must match too; 0.999999 allows about 0.16 degrees.
        float h = turn * 0.017453292f / 2f;
        var expected = new Quaternion(0f, MathF.Sin(h), 0f, MathF.Cos(h));
        foreach (Transform t in _parent.Children)
            Assert.True(Quaternion.Dot(expected, t.Rotation) > 0.999999f, "turned " + t.Rotation + ", expected " + expected);
    }

    [Fact]
    public void Flagstones_four_up_at_speed_two_land_two_seconds_after_they_appear_and_raise_their_dust_once()
    {
        _roads.FlagstoneSpeed = 2f;
        _roads.PrepareToBuildRoad(Island("From", Vector3.Zero), Island("To", new Vector3(0f, 0f, 16f)));
        // A distance of 16 leaves 2 units of road, for which one pair is expected; a third half
        // would run past these arrays. Zero means "not yet", which works because time is above 0
        // once a frame has run.
        var made = new double[2];
        var landed = new double[2];
        for (int frame = 0; frame < 300 && (landed[0] == 0 || landed[1] == 0); frame++)
        {
            _game.Frames(1);
            for (int i = 0; i < _parent.ChildCount; i++)
            {
                if (made[i] == 0) made[i] = _game.Engine.Time.TimeAsDouble;
                // The exact comparison requires a landing half to be set to 0, not merely brought
                // near it.
                if (landed[i] == 0 && _parent.GetChild(i).Position.Y == 0f) landed[i] = _game.Engine.Time.TimeAsDouble;
            }
        }

        for (int i = 0; i < 2; i++) Assert.InRange(landed[i] - made[i], 2.0 - 0.02, 2.0 + 0.02);
        Assert.False(_roads.IsBuildActive);
        // One second outlasts the dust's 0.3 s lifetime, so a system still playing here would have
        // been started again.
        _game.Engine.RunSeconds(1f);
        Assert.All(_parent.Children, t =>
        {
            Assert.Equal(0f, t.Position.Y);
            Assert.False(t.GameObject.GetComponentInChildren<ParticleSystem>()!.IsPlaying);
        });
    }

    [Fact]
    public void A_batch_completes_when_its_last_made_half_lands_though_more_are_still_due()
    {
        // The first half lands in 0.004 s, long before the second is due at 0.5 s, so the list
        // empties between the two.
        _roads.FlagstoneDelayAmount = 0.5f;
        _roads.PrepareToBuildRoad(Island("From", Vector3.Zero), Island("To", new Vector3(0f, 0f, 20f)));
        _game.Frames(2);

        Assert.Equal(1, _parent.ChildCount);
        Assert.Empty(_roads.FlagstoneList);
        Assert.False(_roads.IsBuildActive);

        _game.Engine.RunSeconds(0.5f);
        Assert.Equal(2, _parent.ChildCount);
        Assert.All(_parent.Children, t => Assert.Equal(0f, t.Position.Y));
    }

    /// <summary>
    /// Positive z is Front and positive x is Right. The far island opens the opposite door, as the
    /// road reaches it from the other side: (1, 1) pairs FrontRight with BackLeft.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, DoorEnum.Front, DoorEnum.Back)]
    [InlineData(0f, -1f, DoorEnum.Back, DoorEnum.Front)]
    [InlineData(1f, 0f, DoorEnum.Right, DoorEnum.Left)]
    [InlineData(-1f, 0f, DoorEnum.Left, DoorEnum.Right)]
    [InlineData(1f, 1f, DoorEnum.FrontRight, DoorEnum.BackLeft)]
    [InlineData(-1f, 1f, DoorEnum.FrontLeft, DoorEnum.BackRight)]
    [InlineData(-1f, -1f, DoorEnum.BackLeft, DoorEnum.FrontRight)]
    [InlineData(1f, -1f, DoorEnum.BackRight, DoorEnum.FrontLeft)]
    public void Opening_doors_raises_the_facing_door_of_each_island(float x, float z, DoorEnum fromDoor, DoorEnum toDoor)
    {
        var direction = Vector3.Normalize(new Vector3(x, 0f, z));
        (GameObject from, Dictionary<DoorEnum, GameObject> fromDoors) = DooredIsland("A", Vector3.Zero);
        (GameObject to, Dictionary<DoorEnum, GameObject> toDoors) = DooredIsland("B", direction * 30f);
        new GameObject("IslandManager").AddComponent<IslandManager>(m => m.DoorHeight = 2f);
        _game.Frames(1);

        _roads.OpenDoors(from, to, direction);
        _game.Engine.RunSeconds(1.1f);

        foreach ((DoorEnum door, GameObject go) in fromDoors) Assert.Equal(door == fromDoor ? 5f : 0f, go.Transform.Position.Y, 3);
        foreach ((DoorEnum door, GameObject go) in toDoors) Assert.Equal(door == toDoor ? 5f : 0f, go.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_direction_no_door_pair_faces_is_an_error_and_moves_nothing()
    {
        (GameObject from, Dictionary<DoorEnum, GameObject> doors) = DooredIsland("A", Vector3.Zero);
        (GameObject to, _) = DooredIsland("B", new Vector3(10f, 0f, 20f));
        _game.Frames(1);

        _roads.OpenDoors(from, to, Vector3.Normalize(new Vector3(1f, 0f, 2f)));
        // Here the direction does face the Front door, but the target has no doors. The first
        // island's door must stay down as well, so both ends have to be found before either moves.
        _roads.OpenDoors(from, new GameObject("No island"), Vector3.UnitZ);
        _game.Engine.RunSeconds(1.1f);

        Assert.Equal(2, _game.Engine.Log.Memory.Entries.Count(e =>
            e.Level == LogLevel.Error && e.Text == "Door enum is set to undefined! RoadManager (Varnhold.Managers.RoadManager)"));
        Assert.All(doors.Values, d => Assert.Equal(0f, d.Transform.Position.Y));
    }

    private static (GameObject floor, Dictionary<DoorEnum, GameObject> doors) DooredIsland(string name, Vector3 at)
    {
        var root = new GameObject(name);
        root.Transform.Position = at;
        var floor = new GameObject("Floor", root.Transform);
        var doors = new Dictionary<DoorEnum, GameObject>();
        var list = new List<DoorData>();
        foreach (DoorEnum d in Enum.GetValues<DoorEnum>())
        {
            if (d == DoorEnum.Undefined) continue;
            var door = new GameObject("Door " + d, root.Transform);
            doors[d] = door;
            list.Add(new DoorData { doorEnum = d, doorGo = door });
        }
        root.AddComponent<IslandControl>(c =>
        {
            c.Floor = floor;
            c.DoorList = list;
        });
        // Callers get the floor, a child of the object carrying IslandControl, so OpenDoors has to
        // find the doors starting from that child.
        return (floor, doors);
    }
}
