/*
 * Pins down how level JSON text becomes a LevelDefinition, and how text that cannot become one is
 * refused. Each test hands a string and a file name to LevelFileReader.Parse; no file is opened,
 * and the name matters only as the prefix of error messages. Good text is checked value by value,
 * including the defaults for absent keys. Bad text must throw LevelFileException, which names a
 * key path when the JSON is well formed but its content is wrong, and a line and position when it
 * is not JSON at all. The tests share no changing state, so their order does not matter.
 */
using Varnhold.Enums;
using Varnhold.Level;

namespace Varnhold.Tests.Level;

public class LevelFileReaderTests
{
    /// <summary>
    /// A valid island that fills index 0, so the mistake in the island after it must be reported as
    /// islands[1]. It has to be a const because attribute arguments must be compile-time constants.
    /// </summary>
    private const string ISLAND = "{\"id\": \"a\", \"x\": 0, \"z\": 0, \"owner\": \"Ally\", \"soldiers\": 2}";

    /// <summary>
    /// Only flagstoneGap is given in the tuning, so it must read as 2.5 while the speed beside it
    /// keeps its default.
    /// </summary>
    [Fact]
    public void A_level_reads_into_its_islands_armies_and_tuning_with_defaults_for_what_it_leaves_out()
    {
        LevelDefinition level = LevelFileReader.Parse(LevelText.Line("\"tuning\": {\"flagstoneGap\": 2.5}"), "line.json");

        Assert.Equal(new[] { "home", "mid", "keep" }, level.Islands.Select(i => i.Id));
        IslandDefinition keep = level.Islands[2];
        // Index is the island's place in the file counted from 0, so the third island has 2.
        Assert.Equal((0f, 48f, 1f, SoldierType.Enemy, 2, true, 2), (keep.X, keep.Z, keep.Size, keep.Owner, keep.Soldiers, keep.IsBase, keep.Index));
        Assert.False(level.Islands[1].IsBase);
        Assert.Null(level.Islands[1].Figures);
        Assert.Equal((2, 2), (level.AllyArmy, level.EnemyArmy));
        Assert.Equal(2.5f, level.Tuning.FlagstoneGap);
        // The expected speed comes from a fresh LevelTuning instead of a written number, so
        // changing the default does not break this test.
        Assert.Equal(new LevelTuning().FlagstoneSpeed, level.Tuning.FlagstoneSpeed);
    }

    /// <summary>
    /// Guards against two keys being crossed, such as a height read into a distance. A newly added
    /// key must go into both the JSON and the expected object: left out of both, it would hold its
    /// default on each side and the test would pass without checking it.
    /// </summary>
    [Fact]
    public void Every_tuning_and_camera_key_lands_on_its_own_value()
    {
        // Each key a value no other key has and no default shares: a key read onto the wrong value shows.
        LevelDefinition level = LevelFileReader.Parse(LevelText.Line(
            "\"tuning\": {\"flagstoneSpeed\": 11, \"flagstoneHeight\": 4, \"flagstoneDelay\": 0.02, \"flagstoneGap\": 1.2, \"aiDelay\": 2.5, " +
            "\"opponentStart\": \"firstOrder\", \"parSeconds\": 45, \"parMoves\": 6, \"soldierSpeed\": 7, \"coinValue\": 9, \"coinFlightTime\": 1.5, " +
            "\"doorHeight\": 0.8, \"mouseThreshold\": 12}, " +
            "\"camera\": {\"height\": 50, \"distance\": 40, \"fieldOfView\": 55, \"blend\": 0.5}"), "all.json");

        // Two separate instances are compared here, so this relies on LevelTuning being equal by
        // value; the camera check below needs the same of LevelCamera.
        Assert.Equal(new LevelTuning
        {
            FlagstoneSpeed = 11f, FlagstoneHeight = 4f, FlagstoneDelay = 0.02f, FlagstoneGap = 1.2f, AiDelay = 2.5f,
            OpponentStart = OpponentStart.FirstOrder, ParSeconds = 45f, ParMoves = 6, SoldierSpeed = 7f, CoinValue = 9, CoinFlightTime = 1.5f,
            DoorHeight = 0.8f, MouseThreshold = 12f,
        }, level.Tuning);
        Assert.Equal(new LevelCamera { Height = 50f, Distance = 40f, FieldOfView = 55f, Blend = 0.5f }, level.Camera);
    }

    /// <summary>
    /// Each case pairs one text with the exact message it must give. Paths count array items from 0
    /// and join members with dots, as in islands[1].sise. The two number cases overflow
    /// differently: 1e400 is beyond even a double, while -4e38 fits a double but passes the float
    /// limit of about 3.4e38, and both must be refused as not finite. Names are case-sensitive, so
    /// "ally" and "Dunes" fail. Many cases leave the islands array empty, and the error reported
    /// must still be the one about the other key.
    /// </summary>
    [Theory]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": [], \"colour\": 3}",
        "t.json: colour: unknown key (known keys here: name, theme, armies, islands, tuning, camera, lessons)")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": [" + ISLAND + ", {\"id\": \"b\", \"x\": 0, \"z\": 30, \"owner\": \"Enemy\", \"sise\": 2}]}",
        "t.json: islands[1].sise: unknown key (known keys here: id, x, z, size, owner, soldiers, base, figures)")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": [], \"tuning\": {\"flagstoneGapp\": 1}}",
        "t.json: tuning.flagstoneGapp: unknown key (known keys here: flagstoneSpeed, flagstoneHeight, flagstoneDelay, flagstoneGap, aiDelay, opponentStart, parSeconds, parMoves, soldierSpeed, coinValue, coinFlightTime, doorHeight, mouseThreshold)")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": [{\"id\": \"a\", \"x\": \"3\", \"z\": 0, \"owner\": \"Ally\"}]}",
        "t.json: islands[0].x: must be a number (got the string \"3\")")]
    [InlineData("{\"armies\": {\"ally\": 1.5, \"enemy\": 1}, \"islands\": []}",
        "t.json: armies.ally: must be a whole number (got 1.5)")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": [{\"id\": \"a\", \"x\": 1e400, \"z\": 0, \"owner\": \"Ally\"}]}",
        "t.json: islands[0].x: must be a finite number (got 1e400)")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": [{\"id\": \"a\", \"x\": 0, \"z\": -4e38, \"owner\": \"Ally\"}]}",
        "t.json: islands[0].z: must be a finite number (got -4e38)")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": [{\"id\": \"a\", \"x\": 0, \"z\": 0, \"owner\": \"ally\"}]}",
        "t.json: islands[0].owner: must be one of Empty, Unbiased, Ally, Enemy (got \"ally\")")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": [{\"id\": \"a\", \"x\": 0, \"x\": 2, \"z\": 0, \"owner\": \"Ally\"}]}",
        "t.json: islands[0].x: appears twice")]
    [InlineData("{\"islands\": []}", "t.json: armies: is required")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": [{\"x\": 0, \"z\": 0, \"owner\": \"Ally\"}]}",
        "t.json: islands[0].id: is required")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": {}}", "t.json: islands: must be an array (got an object)")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": [{\"id\": \"a\", \"x\": 0, \"z\": 0, \"owner\": \"Ally\", \"base\": 1}]}",
        "t.json: islands[0].base: must be true or false (got the number 1)")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": [{\"id\": \"a\", \"x\": 0, \"z\": 0, \"owner\": \"Unbiased\", \"soldiers\": 1, \"figures\": [[1]]}]}",
        "t.json: islands[0].figures[0]: must be a pair [x, z] of offsets from the island's centre (got an array)")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": [{\"id\": \"a\", \"x\": 0, \"z\": 0, \"size\": 0, \"owner\": \"Ally\"}]}",
        "t.json: islands[0].size: must be above 0 (got 0)")]
    [InlineData("[1, 2]", "t.json: must be an object (got an array)")]
    [InlineData("{\"theme\": \"Dunes\", \"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": []}",
        "t.json: theme: must be one of meadow, dunes, highlands, frost (got \"Dunes\")")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": [], \"tuning\": {\"opponentStart\": \"later\"}}",
        "t.json: tuning.opponentStart: must be \"play\", \"firstOrder\" or \"never\" (got \"later\")")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": [], \"lessons\": [{\"to\": \"a\", \"after\": -1}]}",
        "t.json: lessons[0].after: must not be negative (got -1)")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1}, \"islands\": [], \"lessons\": [{\"text\": \"x\"}]}",
        "t.json: lessons[0].to: is required")]
    public void A_broken_file_is_refused_naming_the_key_and_the_rule(string text, string message)
    {
        // Assert.Throws accepts exactly this exception type, so a raw JSON or conversion exception
        // escaping from the reader fails the test.
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(text, "t.json"));
        // The whole message is compared, including the list of known keys and its order, so adding
        // a key to the reader means updating the cases above.
        Assert.Equal(message, e.Message);
    }

    [Theory]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1},\n \"islands\": [{\"id\": \"a\", \"x\": NaN}]}",
        "t.json: line 2, position 31: NaN and infinite numbers are not allowed; write a finite number")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": -Infinity}}",
        "t.json: line 1, position 34: NaN and infinite numbers are not allowed; write a finite number")]
    [InlineData("{\"armies\": {\"ally\": 1, \"enemy\": 1},}", "t.json: line 1, position 36: not valid JSON")]
    public void Text_that_is_not_JSON_is_refused_with_its_line_and_position(string text, string messageStart)
    {
        var e = Assert.Throws<LevelFileException>(() => LevelFileReader.Parse(text, "t.json"));
        // Only the start is compared, so any detail that follows the position or the reason is
        // left free to change.
        Assert.StartsWith(messageStart, e.Message);
    }
}
