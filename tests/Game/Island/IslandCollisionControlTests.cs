/*
 * Walks a soldier in and out of an island's trigger volume and checks what the sensor reports. The
 * constructor builds the volume at the origin and a soldier standing outside it; Walk then moves
 * the soldier and runs frames so that the crossing is noticed. Reports are read from the island
 * behaviour's two pending lists, where a reported crossing uses up one entry of the soldier's
 * side. A test must therefore add the sensor, and fill the lists through WithIsland if it reads
 * them, before the first walk.
 */
using System.Numerics;
using System.Reflection;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Tests.Island;

public class IslandCollisionControlTests : IDisposable
{
    /// <summary>
    /// The box is 10 wide, so it ends 5 from the centre; with a capsule radius of 0.3, a soldier at
    /// x = 20 is clear of it by 14.7.
    /// </summary>
    private static readonly Vector3 OUTSIDE = new(20f, 0f, 0f);

    private readonly EngineFixture _game = new();
    private readonly GameObject _island;
    private readonly GameObject _soldier;

    public IslandCollisionControlTests()
    {
        _island = new GameObject("Sensor");
        _island.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3(10f, 4f, 10f);
        });
        _soldier = new GameObject("Soldier");
        _soldier.Transform.Position = OUTSIDE;
        _soldier.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.6f;
        });
        // Kinematic and without gravity, the body stays where Walk puts it instead of falling out
        // of the volume.
        _soldier.AddComponent<Rigidbody>(r =>
        {
            r.IsKinematic = true;
            r.UseGravity = false;
        });
    }

    public void Dispose() => _game.Dispose();

    private IslandControl WithIsland()
    {
        IslandControl control = _island.AddComponent<IslandControl>();
        _island.AddComponent<IslandCollisionControl>();
        _game.Frames(2);
        // Filled only after the two frames, so that nothing left by start-up remains. Two entries
        // for a side show that a crossing takes one of them and not both.
        foreach (List<IslandControlData> list in new[] { control.IslandControlEnterList, control.IslandControlExitList })
        {
            list.Clear();
            list.AddRange(new[] { Data(SoldierType.Ally), Data(SoldierType.Ally), Data(SoldierType.Enemy), Data(SoldierType.Enemy) });
        }
        return control;

        static IslandControlData Data(SoldierType side) => new(side, 4);
    }

    private void Walk(Vector3 to)
    {
        _soldier.Transform.Position = to;
        _game.Frames(3);
    }

    private static string Pending(List<IslandControlData> list) => string.Join(",", list.Select(d => d.soldierType));

    /// <summary>
    /// An "Ally" entering turns Ally,Ally,Enemy,Enemy into Ally,Enemy,Enemy. Tags are matched by
    /// exact case, so "ally" uses up nothing, just like "Untagged".
    /// </summary>
    [Theory]
    [InlineData("Ally", "Ally,Enemy,Enemy")]
    [InlineData("Enemy", "Ally,Ally,Enemy")]
    [InlineData("ally", "Ally,Ally,Enemy,Enemy")]
    [InlineData("Untagged", "Ally,Ally,Enemy,Enemy")]
    public void A_tagged_soldier_is_reported_once_when_it_enters_and_once_when_it_leaves(string tag, string left)
    {
        _soldier.Tag = tag;
        IslandControl control = WithIsland();
        int lines = _game.Lines.Count;

        Walk(Vector3.Zero);
        Assert.Equal(left, Pending(control.IslandControlEnterList));
        // Entering must leave the exit list full; after the walk out, the enter list must likewise
        // not lose a second entry.
        Assert.Equal("Ally,Ally,Enemy,Enemy", Pending(control.IslandControlExitList));

        Walk(OUTSIDE);
        Assert.Equal(left, Pending(control.IslandControlExitList));
        Assert.Equal(left, Pending(control.IslandControlEnterList));
        if (tag is "ally" or "Untagged") Assert.Equal(lines, _game.Lines.Count);
    }

    [Fact]
    public void Without_an_island_behaviour_a_soldier_coming_and_going_is_logged()
    {
        _soldier.Tag = "Enemy";
        _island.AddComponent<IslandCollisionControl>();
        _game.Frames(2);

        Walk(Vector3.Zero);
        Walk(OUTSIDE);

        // The whole log is compared, so one line per crossing is expected, in this order, and any
        // other logged line fails the test.
        Assert.Equal(new[]
        {
            "OnTriggerEnter does not work! Sensor (Varnhold.Island.IslandCollisionControl)",
            "OnTriggerExit does not work! Sensor (Varnhold.Island.IslandCollisionControl)",
        }, _game.Lines);
    }

    [Fact]
    public void While_the_volume_is_switched_off_crossings_are_lost_and_afterwards_reported_again()
    {
        _soldier.Tag = "Ally";
        IslandControl control = WithIsland();
        IslandCollisionControl sensor = _island.GetComponent<IslandCollisionControl>()!;
        // Called by reflection because the method is not public; renaming it still compiles and
        // fails only when the test runs.
        typeof(IslandCollisionControl).GetMethod("DeactivateColliderAndActivateItAgainWithDelay", BindingFlags.NonPublic | BindingFlags.Instance)!
            .Invoke(sensor, new object[] { 2f });

        // Both walks, six frames in all, must fit inside the 2 seconds for which the volume is
        // off.
        Walk(Vector3.Zero);
        Walk(OUTSIDE);
        Assert.Equal("Ally,Ally,Enemy,Enemy", Pending(control.IslandControlEnterList));

        _game.Engine.RunSeconds(2f);
        Walk(Vector3.Zero);
        // Just one Ally entry is gone, so the earlier crossing was dropped and not reported late.
        Assert.Equal("Ally,Enemy,Enemy", Pending(control.IslandControlEnterList));
    }
}
