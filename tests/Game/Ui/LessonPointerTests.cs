/*
 * Plays small levels and checks when the lesson pointer shows, which island it points to and which
 * order ends a lesson. The levels are JSON text, either the straight line that Level builds or
 * FORK, with the lessons spliced in. Order sends the player's army off and March also waits for
 * its arrival; some time then has to run before the pointer is read, so that it can take in the
 * new state.
 */
using Varnhold.Enums;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Tests.Island;
using Varnhold.UI;

namespace Varnhold.Tests.Ui;

public class LessonPointerTests
{
    /// <summary>
    /// Cuts the closing brace off the line level's JSON, appends the lessons array and closes the
    /// object again. TrimEnd('}') takes a whole run of trailing braces, so the text must end in the
    /// outer one alone.
    /// </summary>
    private static string Level(string lessons) => TestLevel.Line(4, 2, new[]
    {
        """{ "id": "mid", "owner": "Unbiased", "soldiers": 1 }""",
        """{ "id": "far", "owner": "Empty" }""",
    }).TrimEnd().TrimEnd('}') + ", \"lessons\": [" + lessons + "] }";

    // Home with ways to the left, ahead and to the right, each leading on to the keep.
    private const string FORK = """
        { "name": "Fork", "armies": { "ally": 4, "enemy": 2 },
          "islands": [
            { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 4, "base": true },
            { "id": "left", "x": -20, "z": 20, "owner": "Empty" },
            { "id": "mid", "x": 0, "z": 20, "owner": "Empty" },
            { "id": "right", "x": 20, "z": 20, "owner": "Empty" },
            { "id": "keep", "x": 0, "z": 40, "owner": "Enemy", "soldiers": 2, "base": true } ],
          "tuning": { "aiDelay": 1000 }, "lessons": [ LESSONS ] }
        """;

    /// <summary>
    /// Sends the player's whole army toward the angle in degrees: 0 is ahead along z, 45 ahead to
    /// the right, 180 back. It marks the target, then gives the order, and runs no time itself, so
    /// the caller must advance the level.
    /// </summary>
    private static void Order(TestLevel level, float angle = 0f)
    {
        IslandManager.Instance.UpdateTargetIslandMaterial(angle);
        IslandManager.Instance.BuildRoadOrMoveArmy(angle, SoldierType.Ally, level.Army.AllyControlList.Count, level.Army);
    }

    /// <summary>Gives the order and runs until the army stands on the island it went to.</summary>
    private static void March(TestLevel level, float angle)
    {
        Order(level, angle);
        level.Seconds(0.1f);
        Assert.True(level.Army.IsArmyMoving);
        // Runs at most 600 frames, 10 seconds of play; the check after the loop tells an arrival
        // from a march that ran out of time.
        for (int i = 0; i < 600 && level.Army.IsArmyMoving; i++) level.Seconds(1f / 60f);
        Assert.False(level.Army.IsArmyMoving);
        level.Seconds(0.1f);
    }

    [Fact]
    public void Each_lesson_shows_when_its_turn_comes_and_goes_with_the_order_it_asks_for()
    {
        using var level = new TestLevel(Level("""{ "to": "mid", "text": "Take it" }, { "to": "far", "after": 1 }"""));
        LessonPointer pointer = GameObject.FindObjectOfType<LessonPointer>()!;
        level.Seconds(0.2f);
        Assert.Null(pointer.Showing); // not before play
        level.Play();
        level.Seconds(0.1f);
        Assert.Same(level.Floor("mid"), pointer.Target);
        Assert.True(pointer.Pill!.ActiveSelf);
        Assert.Equal("Take it", pointer.PillText!.Text);
        Assert.True(pointer.Root!.ActiveSelf);

        Order(level);
        level.Seconds(0.1f);
        Assert.Null(pointer.Showing); // hidden while the army marches
        level.Seconds(6f);
        Assert.False(level.Army.IsArmyMoving);
        // The second lesson has no line: the pointer alone.
        Assert.Same(level.Floor("far"), pointer.Target);
        Assert.False(pointer.Pill.ActiveSelf);
        Assert.True(pointer.Root.ActiveSelf);
    }

    [Fact]
    public void A_lesson_for_an_empty_island_waits_until_nobody_holds_it()
    {
        using var level = new TestLevel(Level("""{ "to": "mid", "text": "Walk in", "whenEmpty": true }"""));
        LessonPointer pointer = GameObject.FindObjectOfType<LessonPointer>()!;
        level.Play();
        level.Seconds(0.2f);
        Assert.Null(pointer.Showing);
        // Setting the count to zero meets the lesson's condition without a march or a fight.
        level.Island("mid").SoldierCount = 0;
        level.Seconds(0.1f);
        Assert.Same(level.Floor("mid"), pointer.Target);
    }

    [Fact]
    public void A_lesson_shows_only_from_a_neighbour_of_its_island_and_an_order_elsewhere_does_not_end_it()
    {
        using var level = new TestLevel(FORK.Replace("LESSONS", """{ "to": "keep", "text": "Go" }"""));
        LessonPointer pointer = GameObject.FindObjectOfType<LessonPointer>()!;
        level.Play();
        level.Seconds(0.2f);
        Assert.Null(pointer.Showing); // the keep is two steps away from home, behind the middle island

        // From home at (0, 0), -45 leads to the left island at (-20, 20), which is next to the
        // keep. From there 135 leads home again, and 45 then reaches the right island, the keep's
        // other neighbour.
        March(level, -45f);
        Assert.Same(level.Floor("keep"), pointer.Target);

        // Back home and out again to the other side: the lesson waits, then points again.
        March(level, 135f);
        Assert.Null(pointer.Showing);
        March(level, 45f);
        Assert.Same(level.Floor("keep"), pointer.Target);
    }

    [Fact]
    public void An_order_to_another_island_hides_a_lesson_which_the_order_it_asks_for_ends()
    {
        using var level = new TestLevel(FORK.Replace("LESSONS", """{ "to": "right", "text": "Right" }"""));
        LessonPointer pointer = GameObject.FindObjectOfType<LessonPointer>()!;
        level.Play();
        level.Seconds(0.2f);
        Assert.Same(level.Floor("right"), pointer.Target);

        March(level, 0f);
        Assert.Same(level.Floor("right"), pointer.Target); // the middle island is next to it too
        // This takes the army from the middle island back home, which is also next to the right
        // one, so the lesson is still waiting after two orders elsewhere.
        March(level, 180f);
        Assert.Same(level.Floor("right"), pointer.Target);

        Order(level, 45f);
        level.Seconds(0.1f);
        Assert.Null(pointer.Showing);
    }

    [Theory]
    [InlineData("""{ "to": "nowhere" }""", "lessons[0].to: names no island of the level")]
    [InlineData("""{ "to": "home" }""", "lessons[0].to: points to the island the player's army starts on")]
    public void A_lesson_must_point_to_another_island_of_the_level(string lesson, string message)
    {
        // Parsing lets the bad target through; it is the rules check that reports it, and other
        // problems in its list would not fail the test.
        LevelDefinition level = LevelFileReader.Parse(Level(lesson), "t.json");
        Assert.Contains(LevelRules.Problems(level), p => p.Message.Contains(message));
    }
}
