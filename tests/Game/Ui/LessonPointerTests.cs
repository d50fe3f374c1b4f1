/*
 * Plays small levels whose JSON carries a list of lessons and checks which island the
 * LessonPointer marks, with what text, as orders are given and islands empty. Level adds the
 * lessons to a generated line of islands, Order sends the player's army forward, and TestLevel
 * advances the time between checks. The last theory needs no running level: it parses the same
 * JSON and reads the problems LevelRules reports.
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
    /// Reopens the generated JSON object by cutting its closing brace, then appends the lessons
    /// array and closes it again. TrimEnd drops all trailing braces in a row, so this works only
    /// while the level text doesn't end in two adjacent ones.
    /// </summary>
    private static string Level(string lessons) => TestLevel.Line(4, 2, new[]
    {
        """{ "id": "mid", "owner": "Unbiased", "soldiers": 1 }""",
        """{ "id": "far", "owner": "Empty" }""",
    }).TrimEnd().TrimEnd('}') + ", \"lessons\": [" + lessons + "] }";

    /// <summary>
    /// Picks the target at angle 0 first, then orders all allies there, as a drag followed by a
    /// release would.
    /// </summary>
    private static void Order(TestLevel level)
    {
        IslandManager.Instance.UpdateTargetIslandMaterial(0f);
        IslandManager.Instance.BuildRoadOrMoveArmy(0f, SoldierType.Ally, level.Army.AllyControlList.Count, level.Army);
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
        using var level = new TestLevel(Level("""{ "to": "keep", "text": "Walk in", "whenEmpty": true }"""));
        LessonPointer pointer = GameObject.FindObjectOfType<LessonPointer>()!;
        level.Play();
        level.Seconds(0.2f);
        Assert.Null(pointer.Showing);
        // The garrison is emptied directly, without an order or a fight, so the pointer has to
        // notice the changed count by itself while play runs.
        level.Island("keep").SoldierCount = 0;
        level.Seconds(0.1f);
        Assert.Same(level.Floor("keep"), pointer.Target);
    }

    [Theory]
    [InlineData("""{ "to": "nowhere" }""", "lessons[0].to: names no island of the level")]
    [InlineData("""{ "to": "home" }""", "lessons[0].to: points to the island the player's army starts on")]
    public void A_lesson_must_point_to_another_island_of_the_level(string lesson, string message)
    {
        // Parsing has to accept the bad lesson, since the complaint is expected from the rules
        // check. Contains matches part of the message, so other problems or extra wording don't
        // break the test.
        LevelDefinition level = LevelFileReader.Parse(Level(lesson), "t.json");
        Assert.Contains(LevelRules.Problems(level), p => p.Message.Contains(message));
    }
}
