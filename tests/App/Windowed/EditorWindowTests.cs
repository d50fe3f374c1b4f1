/*
 * Drives the level editor in a real window with events sent through the X server, then checks the
 * level document left behind. A script hooked to the engine's InputRead counts its calls as frames
 * and sends each event at a fixed frame, with frames in between for the window to respond. The
 * hook and the session are in place before host.Run, which returns once the script has requested
 * the close.
 */
using System.Numerics;
using Raylib_cs;
using Varnhold.Editor;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Desktop;
using Varnhold.Platform.Settings;

namespace Varnhold.Tests.Windowed;

public class EditorWindowTests
{
    private const string LEVEL = """
        {
          "name": "Line",
          "armies": { "ally": 3, "enemy": 2 },
          "islands": [
            { "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 3, "base": true },
            { "id": "keep", "x": 0, "z": 40, "owner": "Enemy", "soldiers": 2, "base": true }
          ]
        }
        """;

    /// <summary>
    /// The editor in the real window with real pointer and key events from the X server: an island
    /// is dragged to another grid point, and N adds an island at the grid point under the pointer.
    /// Both are changes of the level, undone by one Ctrl+Z each.
    /// </summary>
    [WindowedFact]
    public void A_designer_drags_an_island_and_adds_one_with_the_real_mouse()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var x = XTestInput.Open(out string? why);
        Assert.True(x is not null, "real pointer events cannot be sent: " + why);

        using var t = new EngineFixture(width: 960, height: 600);
        t.Engine.Settings = new GameSettings { PauseOnFocusLoss = false };
        LevelEditor editor = LevelEditor.Open(LEVEL, "line.json");
        DesktopHost host = null!;
        EditorView? view = null;
        int frame = 0;
        Vector2 origin = Vector2.Zero;
        // The camera answers in window pixels but the pointer moves in display coordinates, so the
        // window's origin is added. It is read at frame 5, so nothing may point before that.
        Vector2 Screen(Vector3 world)
        {
            Vector3 p = t.Engine.FindObjectOfType<Camera>()!.WorldToScreenPoint(world);
            return origin + new Vector2(p.X, p.Y);
        }
        void Point(Vector2 p) => x!.MovePointer((int)MathF.Round(p.X), (int)MathF.Round(p.Y));

        t.Engine.InputRead += () =>
        {
            frame++;
            view ??= t.Engine.FindObjectOfType<EditorView>();
            if (frame == 5) origin = Raylib.GetWindowPosition();
            if (frame == 10) Point(Screen(new Vector3(2f, 0f, 1f)));
            // Pressed at (2, 1), a little off the island's centre at (0, 0), four frames after the
            // pointer was sent there.
            if (frame == 14) x!.Button(1, down: true);
            // Dragged to world (38, 3): the nearest grid point is (40, 0).
            if (frame is >= 16 and <= 26) Point(Screen(Vector3.Lerp(new Vector3(2f, 0f, 1f), new Vector3(38f, 0f, 3f), (frame - 16) / 10f)));
            if (frame == 30) x!.Button(1, down: false);
            // With x = -14 nearer to -20 than to 0, and z = 21 next to 20, the island must land on
            // (-20, 20).
            if (frame == 36) Point(Screen(new Vector3(-14f, 0f, 21f)));
            if (frame == 40) x!.Key(XTestInput.XK_N, down: true);
            if (frame == 44) x!.Key(XTestInput.XK_N, down: false);
            if (frame >= 70) host.RequestClose();
        };
        host = new DesktopHost(t.Engine, new DesktopOptions { Size = new WindowSize(960, 600), Antialias = false });
        EditorSession.Start(t.Engine, editor, null, null);

        host.Run();

        Assert.NotNull(view);
        var home = editor.Document.Island("home")!;
        Assert.Equal((40.0, 0.0), (LevelDocument.NumberOf(home["x"]), LevelDocument.NumberOf(home["z"])));
        var added = editor.Document.Island("island1");
        Assert.True(added is not null, "no island was added; status: " + view!.StatusText);
        Assert.Equal((-20.0, 20.0), (LevelDocument.NumberOf(added!["x"]), LevelDocument.NumberOf(added["z"])));
        // The drag sends eleven pointer moves yet must leave a single undo step; the added island
        // is the other.
        Assert.Equal(2, editor.UndoDepth);
        editor.Undo();
        editor.Undo();
        // The raw literal carries the line endings of its source, so carriage returns are dropped
        // before comparing.
        Assert.Equal(LEVEL.Replace("\r", "") + "\n", editor.Text + "");
    }
}
