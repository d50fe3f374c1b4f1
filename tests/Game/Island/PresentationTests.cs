/*
 * Covers what the player sees of an island: the materials of its parts, the soldier counters, the
 * direction arrow, the rising doors and the collapse of a castle. The tests leave out Play(), so
 * these methods are exercised in a level that is built but not started. Colours and counters are
 * read straight after the call, while doors and castle pieces move over time and need the clock to
 * run first. The expected values depend on the order of DoorList and on the "Darker" tag of its
 * parts.
 */
using System.Numerics;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Tests.Island;

public class PresentationTests
{
    private static readonly string[] MIDDLE = { """{ "id": "mid", "owner": "Unbiased", "soldiers": 2 }""" };

    private static string MaterialOf(GameObject part) => part.GetComponent<MeshRenderer>()!.Material!.Name;

    // What the first part shows before, the owner recoloured → the light and the dark parts' materials after.
    [Theory]
    [InlineData("plain", SoldierType.Ally, "Blue 2", "Blue")]
    [InlineData("outline", SoldierType.Ally, "Blue 2", "Blue")]      // the player's islands go back to plain
    [InlineData("plain", SoldierType.Enemy, "Red 2", "Red")]
    [InlineData("outline", SoldierType.Enemy, "Red Outline 2", "Red Outline")]   // enemy islands keep an outline
    [InlineData("target", SoldierType.Enemy, "Red Outline 2", "Red Outline")]    // the target highlight counts as one
    [InlineData("target", SoldierType.Unbiased, "Rim", "Rim")]
    public void Recolouring_follows_the_owner_and_enemy_islands_keep_their_outline(string before, SoldierType owner, string light, string dark)
    {
        using var level = new TestLevel(TestLevel.Line(3, 3, MIDDLE));
        IslandControl mid = level.Island("mid");
        // Each branch puts the parts into the look the row starts from. ChangeIslandColor then has
        // to judge by the material already on them whether an enemy island gets the outlined or
        // the plain red.
        if (before == "outline") mid.ChangeIslandOutlineColor(SoldierType.Unbiased);
        else if (before == "target") mid.ChangeIslandTargetColor();
        else mid.ChangeIslandColor(SoldierType.Unbiased);

        mid.ChangeIslandColor(owner);

        foreach (DoorData part in mid.DoorList)
            Assert.Equal(part.doorGo!.CompareTag("Darker") ? dark : light, MaterialOf(part.doorGo));
    }

    [Fact]
    public void A_part_without_a_renderer_is_logged_and_the_others_are_still_coloured()
    {
        using var level = new TestLevel(TestLevel.Line(3, 3, MIDDLE));
        IslandControl mid = level.Island("mid");
        GameObject bare = new("Bare part", mid.Transform);
        // The bare part goes in at index 1, so the part at index 2 comes after it and shows that
        // the loop carries on past the missing renderer.
        mid.DoorList.Insert(1, new DoorData { doorEnum = DoorEnum.Undefined, doorGo = bare });
        mid.ChangeIslandColor(SoldierType.Ally);
        Assert.Equal(1, level.Count("Renderer is null!"));
        Assert.Equal("Blue 2", MaterialOf(mid.DoorList[2].doorGo!));
    }

    [Theory]
    [InlineData(false, false)]   // the game not started: an arrival's refresh hides every counter
    [InlineData(true, true)]     // the start-up one shows it all the same
    public void Counters_show_the_owner_s_count(bool startUp, bool shown)
    {
        using var level = new TestLevel(TestLevel.Line(3, 3, MIDDLE));
        IslandControl home = level.Island("home");
        Assert.True(home.AllyCanvasData.gameObject!.ActiveSelf);
        home.SoldierCount = 3;
        if (startUp)
        {
            // The start-up refresh shows the counter although the game is not started. The other
            // branch goes through an arrival, whose refresh hides it in the same state.
            home.Initialize();
        }
        else
        {
            home.IslandControlEnterList.Add(new IslandControlData(SoldierType.Ally, 3));
            home.SoldiersEnteredToIsland(SoldierType.Ally);
        }
        Assert.Equal(shown, home.AllyCanvasData.gameObject.ActiveSelf);
        Assert.False(home.EnemyCanvasData.gameObject!.ActiveSelf);
        Assert.False(home.UnbiasedCanvasData.gameObject!.ActiveSelf);
        if (shown) Assert.Equal("3", home.AllyCanvasData.text!.Text);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-135f, -0.70711f, -0.70711f)]
    [InlineData(180f, 0f, -1f)]
    public void The_arrow_turns_to_a_compass_angle(float angle, float x, float z)
    {
        using var level = new TestLevel(TestLevel.Line(3, 3, MIDDLE));
        IslandControl home = level.Island("home");
        home.SetRotationOfArrow(angle);
        // Angle 0 points along +Z and 90 along +X, so the arrow turns clockwise seen from above
        // and forward is (sin, cos) of the angle. For −135 both are −0.70711.
        Vector3 f = home.ArrowOrigin!.Transform.Forward;
        Assert.Equal(x, f.X, 4);
        Assert.Equal(z, f.Z, 4);
        home.SetActiveness(true);
        // The second call checks that switching on an arrow that is already on leaves it on, so
        // SetActiveness must set the state and not toggle it.
        home.SetActiveness(true);
        Assert.True(home.ArrowOrigin.ActiveSelf);
        home.SetActiveness(false);
        Assert.False(home.ArrowOrigin.ActiveSelf);
    }

    [Fact]
    public void A_door_rises_only_the_first_of_its_direction_and_a_missing_one_is_an_error()
    {
        using var level = new TestLevel(TestLevel.Line(3, 3, MIDDLE));
        IslandControl mid = level.Island("mid");
        GameObject first = mid.DoorList.First(d => d.doorEnum == DoorEnum.Front).doorGo!;
        GameObject second = new("Second front door", mid.Transform);
        // The extra door is appended, so it comes after the existing front door and must be the
        // one that stays put.
        mid.DoorList.Add(new DoorData { doorEnum = DoorEnum.Front, doorGo = second });
        float secondY = second.Transform.Position.Y;

        mid.ActivateDoor(DoorEnum.Front);
        level.Seconds(1.1f);

        // The door ends at 2.5 door heights above the island's own position, whatever height it
        // started from.
        Assert.Equal(mid.Transform.Position.Y + 2.5f * IslandManager.Instance.DoorHeight, first.Transform.Position.Y, 4);
        Assert.Equal(secondY, second.Transform.Position.Y);

        mid.DoorList.RemoveAll(d => d.doorEnum == DoorEnum.Left);
        // With no left door in the list, the call has to log an error and return; an exception
        // would end the test here.
        mid.ActivateDoor(DoorEnum.Left);
        Assert.Contains(level.Engine.Log.Memory.Entries, e => e.Level == LogLevel.Error && e.Text == "DoorToMove is empty! mid (Varnhold.Island.IslandControl)");
    }

    [Fact]
    public void A_falling_castle_blows_apart_but_spares_pieces_off_its_layer()
    {
        using var level = new TestLevel(TestLevel.Line(3, 3, MIDDLE));
        IslandControl keep = level.Island("keep");
        Vector3 centre = keep.Transform.Position;
        GameObject spared = keep.CastleParts[0];
        // Only the first piece is moved off its layer, so the others serve as the comparison for
        // the same blast.
        spared.Layer = Layers.NameToLayer("Default");
        List<Vector3> before = keep.CastleParts.Select(p => p.Transform.Position).ToList();

        keep.DestroyCastle();
        level.Seconds(0.5f);

        for (int i = 0; i < before.Count; i++)
        {
            Vector3 now = keep.CastleParts[i].Transform.Position;
            // Only the horizontal distance from the centre is compared, so a piece that merely
            // drops under gravity counts as not having moved outward.
            float outward = Vector2.Distance(new(now.X, now.Z), new(centre.X, centre.Z)) - Vector2.Distance(new(before[i].X, before[i].Z), new(centre.X, centre.Z));
            if (i == 0) Assert.True(MathF.Abs(outward) < 0.01f, "the spared piece moved " + outward);
            else Assert.True(outward > 0.1f, "piece " + i + " moved " + outward);
            // The spared piece is released as well: the layer decides who is pushed by the blast,
            // not who stops being kinematic.
            Assert.False(keep.CastleParts[i].GetComponent<Rigidbody>()!.IsKinematic);
        }
    }
}
