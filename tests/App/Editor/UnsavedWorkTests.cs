using Varnhold.Editor;
using Varnhold.Platform.Services;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Editor;

/// <summary>
/// The editor never lets unsaved work go without asking: leaving by Escape, by Back to game or
/// by Alt+F4 asks Save, Discard or Cancel, answered by key or by click; and every change is kept
/// in a draft beside the level, offered back when the level is next opened.
/// </summary>
public sealed class UnsavedWorkTests : IDisposable
{
    private readonly EngineFixture _t = new(width: 1280, height: 720);
    private readonly ScriptedKeys _keys = new();
    private readonly ScriptedPointer _pointer = new();
    private readonly string _level;
    private double _now;
    private int _left;

    public UnsavedWorkTests()
    {
        Directory.CreateDirectory(_t.DataDir);
        _level = Path.Combine(_t.DataDir, "mine.json");
        _t.Engine.KeySource = _keys;
        _t.Engine.PointerSource = _pointer;
    }

    public void Dispose() => _t.Dispose();

    private EditorSession Open(bool fromGame = false)
    {
        LevelEditor editor = File.Exists(_level) ? LevelEditor.Open(File.ReadAllText(_level), _level) : new LevelEditor(fileName: _level);
        // The view is built at the end of the frame, as from the pause menu: with the way back the session is given.
        EditorSession s = EditorSession.Start(_t.Engine, editor, _level, null, now: false);
        s.Clock = () => _now;
        if (fromGame) s.Leave = () => _left++;
        else s.Quit = () => _left++;
        _t.Engine.RunFrames(2);
        return s;
    }

    private void Tap(params Key[] keys)
    {
        _keys.Tap(keys);
        _t.Engine.RunFrames(1);
    }

    private void Click(string button)
    {
        UiRect rect = _t.Engine.FindByName(button)!.GetComponent<UiRect>()!;
        ScreenRect r = rect.GetScreenRect();
        float x = r.X + r.Width / 2f, y = r.Y + r.Height / 2f;
        _pointer.Press(x, y);
        _t.Engine.RunFrames(1);
        _pointer.Release(x, y);
        _t.Engine.RunFrames(2);
    }

    private static void TwoIslands(EditorSession s)
    {
        s.Editor.Add("home", 0f, 0f);
        s.Editor.Add("keep", 0f, 24f);
    }

    private bool Asking => _t.Engine.FindObjectOfType<EditorView>()!.IsAsking;

    public static IEnumerable<object[]> Leaving() =>
        from how in new[] { "Escape", "Back to game", "Alt+F4" }
        from answer in new[] { "save by key", "save by click", "discard by key", "discard by click", "cancel by key", "cancel by click" }
        select new object[] { how, answer };

    [Theory]
    [MemberData(nameof(Leaving))]
    public void Leaving_with_unsaved_changes_asks_first_and_does_what_the_answer_says(string how, string answer)
    {
        EditorSession s = Open(fromGame: how == "Back to game");
        TwoIslands(s);

        switch (how)
        {
            case "Escape": Tap(Key.Escape); break;
            case "Back to game": Click("BackToGameButton"); break;
            default:
                _keys.Hold(Key.LeftAlt);
                Tap(Key.F4);
                _keys.Release(Key.LeftAlt);
                break;
        }
        Assert.True(Asking);
        Assert.Equal(0, _left);

        switch (answer)
        {
            case "save by key": Tap(Key.S); break;
            case "save by click": Click("SaveAnswer"); break;
            case "discard by key": Tap(Key.D); break;
            case "discard by click": Click("DiscardAnswer"); break;
            case "cancel by key": Tap(Key.Escape); break;
            default: Click("CancelAnswer"); break;
        }

        bool saved = answer.StartsWith("save"), cancelled = answer.StartsWith("cancel");
        Assert.Equal(cancelled ? 0 : 1, _left);
        Assert.Equal(saved, File.Exists(_level));
        if (saved) Assert.Contains("\"keep\"", File.ReadAllText(_level));
        Assert.False(File.Exists(LevelDraft.PathFor(_level)) && !cancelled);
        if (cancelled)
        {
            Assert.False(Asking);
            Assert.True(s.Editor.HasUnsavedChanges);
        }
    }

    [Fact]
    public void Leaving_with_nothing_unsaved_asks_nothing()
    {
        EditorSession s = Open();
        TwoIslands(s);
        _keys.Hold(Key.LeftControl);
        Tap(Key.S);
        _keys.Release(Key.LeftControl);

        Tap(Key.Escape);

        Assert.False(Asking);
        Assert.Equal(1, _left);
    }

    [Fact]
    public void Every_change_reaches_the_draft_within_a_second_and_a_save_takes_the_draft_away()
    {
        EditorSession s = Open();
        string draft = LevelDraft.PathFor(_level);
        s.Editor.Add("home", 0f, 0f);
        _t.Engine.RunFrames(1);
        Assert.Contains("\"home\"", File.ReadAllText(draft));

        // A change half a second after the last write waits for the second to be up, then is written.
        _now = 0.5;
        s.Editor.Add("keep", 0f, 24f);
        _t.Engine.RunFrames(1);
        Assert.DoesNotContain("\"keep\"", File.ReadAllText(draft));
        _now = 1.0;
        _t.Engine.RunFrames(1);
        Assert.Contains("\"keep\"", File.ReadAllText(draft));

        _keys.Hold(Key.LeftControl);
        Tap(Key.S);
        _keys.Release(Key.LeftControl);
        _now = 2.0;
        _t.Engine.RunFrames(1);
        Assert.False(File.Exists(draft));
        Assert.False(File.Exists(_level + ".tmp"));
    }

    [Theory]
    [InlineData("restore by key")]
    [InlineData("restore by click")]
    [InlineData("discard by key")]
    [InlineData("discard by click")]
    public void A_draft_left_by_a_killed_run_is_offered_when_the_level_is_next_opened(string answer)
    {
        // The first run: saved with one island, then a second added, and killed before it was saved.
        EditorSession first = Open();
        first.Editor.Add("home", 0f, 0f);
        first.Editor.Save(_level);
        first.Editor.Add("keep", 0f, 24f);
        _t.Engine.RunFrames(1);
        string saved = File.ReadAllText(_level);
        Killed(first);

        EditorSession second = Open();
        Assert.True(Asking);
        Assert.NotNull(second.PendingDraft);
        switch (answer)
        {
            case "restore by key": Tap(Key.R); break;
            case "restore by click": Click("SaveAnswer"); break;
            case "discard by key": Tap(Key.D); break;
            default: Click("DiscardAnswer"); break;
        }

        Assert.False(Asking);
        bool restored = answer.StartsWith("restore");
        Assert.Equal(restored, second.Editor.Document.Island("keep") is not null);
        Assert.Equal(restored, second.Editor.HasUnsavedChanges);
        Assert.Equal(saved, File.ReadAllText(_level));
        if (!restored) Assert.False(File.Exists(LevelDraft.PathFor(_level)));
        if (restored)
        {
            // The restore is a change like any other.
            second.Editor.Undo();
            Assert.Null(second.Editor.Document.Island("keep"));
        }
    }

    // What a kill leaves: the session is gone without a word, its draft stays on the disk.
    private void Killed(EditorSession s)
    {
        Varnhold.Platform.Core.Behaviour.Destroy(s.GameObject);
        _t.Engine.RunFrames(1);
    }
}
