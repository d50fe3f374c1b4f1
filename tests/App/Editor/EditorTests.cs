/*
 * Drives the level editor in two ways: through the `edit` command, run in-process on a script of
 * steps, and directly on a LevelEditor object. The command tests go through Edit, which writes the
 * script into the test's own temporary folder, calls Cli.Run and hands back the exit code, the
 * printed text and the saved level, if there is one. The direct tests look at key order, the
 * parsed Definition and the undo history. Several tests open a saved text again, to show that
 * reading and writing agree on one form.
 */
using System.Text.Json.Nodes;
using Varnhold.App;
using Varnhold.Editor;
using Varnhold.Level;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests.Editor;

/// <summary>The level editor's model, through the headless script the window's actions share.</summary>
public class EditorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder and no two
    /// meet in the same script.json or out.json.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-editor", Guid.NewGuid().ToString("N"));

    public EditorTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that can't be removed, say because a file in it is still open, is left behind:
        // a failed cleanup must not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string Shipped => ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder");

    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        // Directory.GetFiles promises no order, so the names are sorted. A row holds the bare file
        // name, and the test joins it to the folder again.
        foreach (string f in Directory.GetFiles(Path.Combine(Shipped, "levels"), "*.json").OrderBy(f => f)) data.Add(Path.GetFileName(f));
        return data;
    }

    /// <summary>Runs <c>edit</c>; returns the exit code, what it printed and the level it wrote (null if none).</summary>
    private (int code, string output, string? level) Edit(string? file, string steps)
    {
        string script = Path.Combine(_dir, "script.json");
        File.WriteAllText(script, "{\"steps\": [\n" + steps + "\n]}");
        string output = Path.Combine(_dir, "out.json");
        // With the old output gone, a file found after the run can only come from that run.
        // File.Delete accepts a file that isn't there.
        File.Delete(output);
        var args = new List<string> { "edit" };
        // Without a file the steps start from an empty level, so they have to add each island they
        // name.
        if (file is not null) args.Add(file);
        args.AddRange(new[] { "--script", script, "--out", output });
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Cli.Run(args.ToArray(), o, e);
        // Both streams are joined, so a test can look for a message without caring which one
        // carried it.
        return (code, o.ToString() + e.ToString(), File.Exists(output) ? File.ReadAllText(output) : null);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_level_opened_and_saved_unchanged_is_written_back_byte_for_byte(string name)
    {
        string path = Path.Combine(Shipped, "levels", name);

        // Save is the only step, so a difference in the text can come only from reading or writing
        // the level, not from an edit.
        var (code, output, level) = Edit(path, """{"do": "save"}""");

        Assert.True(code == 0, output);
        Assert.Equal(File.ReadAllText(path), level);
    }

    /// <summary>
    /// Ends without a comma, so that further steps can be joined on. Its soldiers, 4 on home and 3
    /// on keep, are the starting point for the armies: a row that sets home to 6 expects ally 6 and
    /// enemy still 3.
    /// </summary>
    private const string LINE = """
        {"do": "add", "id": "home", "x": 0, "z": 0},
        {"do": "set", "id": "home", "owner": "Ally", "soldiers": 4, "base": true},
        {"do": "add", "id": "keep", "x": 0, "z": 24},
        {"do": "set", "id": "keep", "owner": "Enemy", "soldiers": 3, "base": true}
        """;

    // Actions after a two-island line, and the island lines (or armies line) of the level they give.
    [Theory]
    [InlineData("", "{ \"id\": \"keep\", \"x\": 0, \"z\": 24, \"owner\": \"Enemy\", \"soldiers\": 3, \"base\": true }")]
    [InlineData("""{"do": "move", "id": "keep", "x": 20, "z": 20.5}""", "{ \"id\": \"keep\", \"x\": 20, \"z\": 20.5, \"owner\": \"Enemy\", \"soldiers\": 3, \"base\": true }")]
    // A value equal to the default leaves the file; a new key goes where the format puts it.
    [InlineData("""{"do": "set", "id": "keep", "base": false, "size": 1.3}""", "{ \"id\": \"keep\", \"x\": 0, \"z\": 24, \"size\": 1.3, \"owner\": \"Enemy\", \"soldiers\": 3 }")]
    // The armies follow the soldiers on the islands the sides stand on...
    [InlineData("""{"do": "set", "id": "home", "soldiers": 6}""", "\"armies\": { \"ally\": 6, \"enemy\": 3 }")]
    // ...until the armies are set themselves.
    [InlineData("""{"do": "set", "armies": {"ally": 2}}, {"do": "set", "id": "home", "soldiers": 6}""", "\"armies\": { \"ally\": 2, \"enemy\": 3 }")]
    // A new count lets the builder place the figures again.
    [InlineData("""{"do": "add", "id": "mill", "x": 20, "z": 0}, {"do": "set", "id": "mill", "owner": "Unbiased", "soldiers": 2, "figures": [[-2, 1], [2, 1]]}, {"do": "set", "id": "mill", "soldiers": 3}""",
        "{ \"id\": \"mill\", \"x\": 20, \"z\": 0, \"owner\": \"Unbiased\", \"soldiers\": 3 }")]
    [InlineData("""{"do": "add", "id": "mill", "x": 20, "z": 0}, {"do": "delete", "id": "mill"}""", "{ \"id\": \"keep\", \"x\": 0, \"z\": 24, \"owner\": \"Enemy\", \"soldiers\": 3, \"base\": true }\n  ]")]
    [InlineData("""{"do": "set", "name": "Été", "tuning": {"aiDelay": 2.5}}""", "\"name\": \"Été\"")]
    public void Actions_give_the_level_file_they_say(string steps, string expected)
    {
        // The comma before the row's steps is added only when there are some; for the empty row it
        // would leave two commas in a row and break the JSON.
        var (code, output, level) = Edit(null, LINE + (steps.Length > 0 ? ",\n" + steps : "") + ",\n{\"do\": \"save\"}");

        Assert.True(code == 0, output);
        Assert.Contains(expected, level);
        // Opening the saved text and asking for it again must change nothing, or a level would
        // drift with each save.
        Assert.Equal(level, LevelEditor.Open(level!, "again.json").Text);
    }

    [Fact]
    public void Values_a_level_did_not_have_go_where_the_file_format_puts_them()
    {
        LevelEditor editor = LevelEditor.Open("""
            {
              "name": "Two",
              "armies": { "ally": 1, "enemy": 1 },
              "islands": [
                { "id": "a", "x": 0, "z": 0, "owner": "Ally", "soldiers": 1 },
                { "id": "b", "x": 0, "z": 24, "owner": "Enemy", "soldiers": 1 }
              ],
              "lessons": [{ "to": "b" }]
            }
            """, "two.json");

        // Camera is set before tuning, yet tuning is expected first, and both before the lessons
        // that were already there: a key's place comes from the format, not from the order of the
        // calls.
        editor.SetLevel(new JsonObject { ["camera"] = new JsonObject { ["height"] = 50 } });
        editor.SetLevel(new JsonObject { ["tuning"] = new JsonObject { ["aiDelay"] = 2 } });
        // The same holds inside an island: size is given last but lands between z and owner. The
        // empty figures list is kept and written as [].
        editor.SetIsland("a", new JsonObject { ["base"] = true, ["figures"] = new JsonArray(), ["size"] = 2 });

        string[] lines = editor.Text.Split('\n');
        // Two spaces and a quote mark a key of the level itself; the island lines are indented
        // further and so drop out.
        Assert.Equal(new[] { "\"name\"", "\"armies\"", "\"islands\"", "\"tuning\"", "\"camera\"", "\"lessons\"" },
            lines.Where(l => l.StartsWith("  \"")).Select(l => l.Trim().Split(':')[0]));
        Assert.Contains("{ \"id\": \"a\", \"x\": 0, \"z\": 0, \"size\": 2, \"owner\": \"Ally\", \"soldiers\": 1, \"base\": true, \"figures\": [] }", editor.Text);
        Assert.Equal(editor.Text, LevelEditor.Open(editor.Text, "again.json").Text);
    }

    [Fact]
    public void The_level_as_the_game_reads_it_follows_every_change_undo_and_file_name()
    {
        // Definition is asked for again after each step below, so one kept from before a change
        // would show the old position.
        var editor = new LevelEditor(fileName: "one.json");
        editor.Add("a", 0, 0);
        Assert.Equal(0f, editor.Definition!.FindIsland("a")!.X);

        editor.Move("a", 40, 20);
        Assert.Equal((40f, 20f), (editor.Definition!.FindIsland("a")!.X, editor.Definition.FindIsland("a")!.Z));
        editor.Undo();
        Assert.Equal(0f, editor.Definition!.FindIsland("a")!.X);
        editor.Redo();
        Assert.Equal(40f, editor.Definition!.FindIsland("a")!.X);

        // Renaming touches no island, but the definition carries the file name too and has to
        // follow.
        editor.FileName = "two.json";
        Assert.Equal("two.json", editor.Definition!.File);
    }

    [Fact]
    public void Undo_and_redo_go_back_and_forth_through_every_change()
    {
        var editor = new LevelEditor();
        // Holds the text before the first change and after each one, 25 in all, so texts[n] is the
        // level after n changes.
        var texts = new List<string> { editor.Text };
        // The fixed seed makes a failing run repeatable.
        var rng = new Random(7);
        for (int i = 0; i < 24; i++)
        {
            // Six ids over 24 rounds, and 6 is a multiple of 3, so each id keeps its kind of
            // change: i0 and i3 are moved, i1 and i4 are set, i2 and i5 are deleted and added in
            // turn. For example i2 is added at round 2, deleted at 8, added again at 14 and
            // deleted at 20.
            string id = "i" + (i % 6);
            if (editor.Document.Island(id) is null) editor.Add(id, 20 * (i % 6), 20 * (i / 6));
            else if (i % 3 == 0) editor.Move(id, rng.Next(-5, 5) * 20, rng.Next(0, 8) * 20);
            else if (i % 3 == 1) editor.SetIsland(id, new JsonObject { ["soldiers"] = rng.Next(1, 9), ["owner"] = i % 2 == 0 ? "Ally" : "Unbiased" });
            else editor.Delete(id);
            texts.Add(editor.Text);
        }
        // One undo entry per round; the loops below rely on that count.
        Assert.Equal(24, editor.UndoDepth);

        for (int back = 1; back <= 24; back++)
        {
            Assert.True(editor.Undo());
            // The first undo gives texts[23], the level before the last change, and the 24th gives
            // texts[0], the empty one.
            Assert.Equal(texts[24 - back], editor.Text);
        }
        Assert.False(editor.Undo());
        for (int forth = 1; forth <= 24; forth++)
        {
            Assert.True(editor.Redo());
            Assert.Equal(texts[forth], editor.Text);
        }
        Assert.False(editor.Redo());

        // A change after an undo ends the redo history.
        editor.Undo();
        // The undo just before leaves one change to redo, so a depth of 0 here shows that the new
        // change dropped it.
        editor.Add("late", 0, 200);
        Assert.Equal(0, editor.RedoDepth);
    }

    public static TheoryData<string> BrokenLevels => new()
    {
        // Islands too close for a road, and an army that disagrees with its island.
        """{"do": "add", "id": "a", "x": 0, "z": 0}, {"do": "set", "id": "a", "owner": "Ally", "soldiers": 3}, {"do": "add", "id": "b", "x": 0, "z": 10}, {"do": "set", "id": "b", "owner": "Enemy", "soldiers": 2}, {"do": "set", "armies": {"ally": 5}}""",
        // Nobody for the opponent.
        """{"do": "add", "id": "a", "x": 0, "z": 0}, {"do": "set", "id": "a", "owner": "Ally", "soldiers": 3}""",
        // A neutral island with figures that disagree with its soldiers, and a bad tuning value.
        """{"do": "add", "id": "a", "x": 0, "z": 0}, {"do": "set", "id": "a", "owner": "Unbiased", "soldiers": 1, "figures": [[0, 1], [1, 1]]}, {"do": "set", "tuning": {"soldierSpeed": 0}}""",
    };

    [Theory]
    [MemberData(nameof(BrokenLevels))]
    public void A_broken_level_saves_as_a_draft_and_the_editor_says_what_validate_says(string steps)
    {
        // A broken level still saves with exit code 0; its problems are only printed. It is
        // `validate`, run below on the same file, that fails on them.
        var (code, output, level) = Edit(null, steps + ",\n{\"do\": \"save\"}");
        Assert.Equal(0, code);
        Assert.NotNull(level);
        string saved = Path.Combine(_dir, "out.json");

        var err = new StringWriter();
        int validated = Cli.Run(new[] { "validate", saved }, new StringWriter(), err);
        string[] validateLines = err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(Cli.EXIT_FAILED, validated);
        Assert.NotEmpty(validateLines);
        // Comparing whole lists, not single messages, also fixes their order and shows that `edit`
        // prints no other line.
        Assert.Equal(validateLines, output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Opened under the path that `validate` was given, so a message that names its file reads
        // the same from both.
        LevelEditor editor = LevelEditor.Open(level!, saved);
        Assert.False(editor.IsPlayable);
        Assert.Equal(validateLines, editor.Problems.Select(p => p.Message));
    }

    // A bad script is refused at the step's line, and nothing is written.
    [Theory]
    [InlineData("""{"do": "fly"}""", "line 2, position 1: steps[0]: \"do\" must be one of")]
    [InlineData("""{"do": "add", "id": "a", "x": 0}""", "line 2, position 1: steps[0]: a add step needs \"z\"")]
    [InlineData("""{"do": "add", "id": "a", "x": 0, "z": 0},""" + "\n" + """{"do": "move", "id": "nope", "x": 0, "z": 0}""", "line 3, position 1: steps[1]: there is no island \"nope\"")]
    [InlineData("""{"do": "add", "id": "a", "x": 0, "z": 0},""" + "\n" + """{"do": "set", "id": "a", "owner": "Pirates"}""", "line 3, position 1: steps[1]: ")]
    [InlineData("""{"do": "add", "id": "a", "x": 0, "z": "far"}""", "line 2, position 39: steps[0].z: must be a number")]
    [InlineData("""{"do": "undo"}""", "line 2, position 1: steps[0]: nothing to undo")]
    public void A_bad_script_is_refused_at_its_line(string steps, string message)
    {
        // A save step follows the bad one, so a script that carried on after the error would leave
        // a level behind and fail the last check.
        var (code, output, level) = Edit(null, steps + ",\n{\"do\": \"save\"}");

        Assert.Equal(Cli.EXIT_FAILED, code);
        // The place is part of what is checked: the line counts from the script's opening line,
        // the step index from 0. A value of the wrong type is reported where the value starts, so
        // "far" is at position 39 and not at the step's position 1.
        Assert.Contains("script.json: " + message, output);
        Assert.Null(level);
    }

    [Fact]
    public void A_file_that_is_not_a_level_opens_as_a_message_and_nothing_is_written()
    {
        string notLevel = Path.Combine(_dir, "notes.json");
        // Well-formed JSON, so the refusal has to come from reading it as a level and not from the
        // JSON parser.
        File.WriteAllText(notLevel, """{"shopping": ["eggs"]}""");

        var (code, output, level) = Edit(notLevel, """{"do": "save"}""");

        Assert.Equal(Cli.EXIT_FAILED, code);
        Assert.Contains("notes.json", output);
        Assert.Null(level);
    }
}
