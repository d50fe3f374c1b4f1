/*
 * Drives the level editor through a 1280 by 720 engine with scripted keys and pointer. The
 * constructor starts a session on a three-island level; the tests then press at screen points
 * worked out from the live layout or camera and run frames so the input is handled. Results are
 * read from two sides: the level text and undo depth of the editor object given to the session,
 * and the labels the panel shows.
 */
using System.Numerics;
using Varnhold.Editor;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Services;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Editor;

/// <summary>
/// The editor's panel in the engine, driven by pointer and keys: each button makes one change of
/// the level, and the panel shows the level as it then reads.
/// </summary>
public sealed class EditorPanelTests : IDisposable
{
    // Three islands in a column, the middle one neutral.
    private const string LEVEL = """
        { "name": "Line", "armies": { "ally": 3, "enemy": 2 }, "islands": [
          { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 3, "base": true },
          { "id": "mill", "x": 0, "z": 20, "owner": "Unbiased", "soldiers": 2 },
          { "id": "keep", "x": 0, "z": 40, "owner": "Enemy", "soldiers": 2, "base": true } ] }
        """;

    private readonly EngineFixture _t = new(width: 1280, height: 720);
    private readonly ScriptedKeys _keys = new();
    private readonly ScriptedPointer _pointer = new();
    private readonly LevelEditor _editor = LevelEditor.Open(LEVEL, "line.json");

    /// <summary>
    /// xUnit builds a new instance for each row, so each starts from the unedited level with an
    /// empty undo history. The scripted sources are in place before the first frame, and two frames
    /// run before a test looks up panel objects.
    /// </summary>
    public EditorPanelTests()
    {
        _t.Engine.KeySource = _keys;
        _t.Engine.PointerSource = _pointer;
        EditorSession.Start(_t.Engine, _editor, null, null);
        _t.Engine.RunFrames(2);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Press and release fall in separate frames, so the engine sees the button down and then up.
    /// The frames after the release let the change reach the labels before a test reads them.
    /// </summary>
    private void Press(Vector2 at)
    {
        _pointer.Press(at.X, at.Y);
        _t.Engine.RunFrames(1);
        _pointer.Release(at.X, at.Y);
        _t.Engine.RunFrames(2);
    }

    /// <summary>
    /// Aims at the middle of the button's current rectangle, so moving the button in the layout
    /// does not break the tests.
    /// </summary>
    private void Click(string button)
    {
        ScreenRect r = _t.Engine.FindByName(button)!.GetComponent<UiRect>()!.GetScreenRect();
        Press(new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f));
    }

    /// <summary>
    /// The mill's level x and z are used as world coordinates at height 0 and projected through the
    /// camera. The assert makes a missed click fail here and not in a later check on the level
    /// text.
    /// </summary>
    private void SelectMill()
    {
        Vector3 p = _t.Engine.FindObjectOfType<Camera>()!.WorldToScreenPoint(new Vector3(0f, 0f, 20f));
        Press(new Vector2(p.X, p.Y));
        Assert.Equal("mill", _t.Engine.FindObjectOfType<EditorView>()!.Selected);
    }

    /// <summary>
    /// Buttons keep their text on a child named Label, while plain lines carry it themselves, so
    /// one helper reads both. A null text reads as empty.
    /// </summary>
    private string Shown(string name)
    {
        var go = _t.Engine.FindByName(name)!;
        return (go.Transform.Find("Label")?.GameObject ?? go).GetComponent<TextLabel>()!.Text ?? "";
    }

    // A button, the island line (or level line) the level then has, and what a line of the panel shows.
    [Theory]
    [InlineData(true, "OwnerButton", "{ \"id\": \"mill\", \"x\": 0, \"z\": 20, \"owner\": \"Ally\", \"soldiers\": 2 }", "OwnerButton", "Owner: Ally")]
    [InlineData(true, "BaseButton", "{ \"id\": \"mill\", \"x\": 0, \"z\": 20, \"owner\": \"Unbiased\", \"soldiers\": 2, \"base\": true }", "BaseButton", "Base: yes")]
    [InlineData(true, "SoldiersUp", "{ \"id\": \"mill\", \"x\": 0, \"z\": 20, \"owner\": \"Unbiased\", \"soldiers\": 3 }", "SoldiersText", "Soldiers 3")]
    // A new key goes where the format puts it.
    [InlineData(true, "SizeDown", "{ \"id\": \"mill\", \"x\": 0, \"z\": 20, \"size\": 0.9, \"owner\": \"Unbiased\", \"soldiers\": 2 }", "SizeText", "Size 0.9")]
    [InlineData(true, "CopyButton", "{ \"id\": \"island1\", \"x\": 20, \"z\": 20, \"owner\": \"Unbiased\", \"soldiers\": 2 }", "IdButton", "Island id: island1")]
    [InlineData(true, "DeleteButton", "{ \"id\": \"home\", \"x\": 0, \"z\": 0, \"owner\": \"Ally\", \"soldiers\": 3, \"base\": true },\n    { \"id\": \"keep\"",
        "IdButton", "No island selected (click one)")]
    [InlineData(false, "AiDelayUp", "\"tuning\": { \"aiDelay\": 3.5 }", "AiDelayText", "Opponent waits 3.5 s")]
    [InlineData(false, "SoldierSpeedDown", "\"tuning\": { \"soldierSpeed\": 5.5 }", "SoldierSpeedText", "Soldier speed 5.5")]
    public void A_button_makes_one_change_and_the_panel_shows_the_level_as_it_then_reads(bool select, string button, string line, string shown, string text)
    {
        // The tuning rows change the whole level and run with nothing selected.
        if (select) SelectMill();

        Click(button);

        // The match is literal, so spacing and key order count as well as values. An undo depth of
        // 1 also shows that selecting the mill is not recorded as an edit.
        Assert.Contains(line, _editor.Text);
        Assert.Equal(text, Shown(shown));
        Assert.Equal(1, _editor.UndoDepth);
    }

    [Fact]
    public void Without_a_selection_an_island_button_changes_nothing_and_says_why()
    {
        Click("OwnerButton");

        Assert.Equal(0, _editor.UndoDepth);
        Assert.Equal("Select an island first", _t.Engine.FindObjectOfType<EditorView>()!.StatusText);
        Assert.Equal("Owner: ?", Shown("OwnerButton"));
    }

    /// <summary>
    /// Typing adds to the value already there: mill and Moat give millMoat.
    /// </summary>
    [Theory]
    [InlineData("IdButton", "Moat", Key.Enter, "{ \"id\": \"millMoat\"", "Island id: millMoat")]
    [InlineData("NameButton", "!", Key.Enter, "\"name\": \"Line!\"", "Name: Line!")]
    // Escape drops what was typed.
    [InlineData("IdButton", "Moat", Key.Escape, "{ \"id\": \"mill\"", "Island id: mill")]
    public void A_name_typed_into_the_panel_is_kept_by_enter_and_dropped_by_escape(string field, string typed, Key end, string line, string text)
    {
        SelectMill();
        Click(field);
        _keys.Type(typed);
        _t.Engine.RunFrames(1);
        // While a field is being edited its label ends in an underscore, which proves the typing
        // arrived before the end key is tapped.
        Assert.EndsWith(typed + "_", Shown(field));

        _keys.Tap(end);
        _t.Engine.RunFrames(2);

        // In the Escape row the closing quote after mill matters: it keeps an id of millMoat from
        // matching.
        Assert.Contains(line, _editor.Text);
        Assert.Equal(text, Shown(field));
    }
}
