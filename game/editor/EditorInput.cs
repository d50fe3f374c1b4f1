using System.Numerics;
using Varnhold.Level;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Editor;

/// <summary>
/// The editor's keys and pointer: the shortcut keys (or the typing of a name, while one is
/// typed), and selecting and dragging islands. A dragged island follows the pointer as drawn,
/// snapping to the grid unless Alt is held, and the level changes once, when it is let go.
/// </summary>
internal sealed class EditorInput
{
    private readonly EditorView _view;
    private string? _dragging;
    private Vector2 _dragOffset;

    public EditorInput(EditorView view) => _view = view;

    public void HandleKeys(KeyboardInput keys)
    {
        if (_view.Entry.IsTyping)
        {
            _view.Entry.Type(keys);
            return;
        }

        EditorActions act = _view.Actions;
        if (keys.Control && keys.WasPressed(Key.Z)) act.Undo();
        else if (keys.Control && keys.WasPressed(Key.Y)) act.Redo();
        else if (keys.Control && keys.WasPressed(Key.S)) act.Save();
        else if (keys.Control && keys.WasPressed(Key.C)) act.CopySelected();
        else if (keys.WasPressed(Key.F5)) act.Play();
        else if (keys.WasPressed(Key.Delete) || keys.WasPressed(Key.Backspace)) act.DeleteSelected();
        else if (keys.WasPressed(Key.N) && _view.Ground(_view.Engine.Pointer.Position) is Vector2 at) act.AddAt(at, snap: !keys.Alt);
        else if (keys.WasPressed(Key.F) && !keys.Control) _view.Frame();
        else if (keys.WasPressed(Key.Escape)) _view.LeaveEditor();
    }

    /// <summary>A press selects the island under the pointer and starts dragging it; <paramref name="visual"/> is the selected island as drawn.</summary>
    public void HandlePointer(PointerInput pointer, GameObject? visual)
    {
        if (pointer.PressedThisFrame && !_view.Engine.Ui.IsPointerOverUi && _view.Ground(pointer.Position) is Vector2 at)
        {
            _view.Selected = IslandAt(at);
            if (_view.SelectedIsland is { } island)
            {
                _dragging = island.Id;
                _dragOffset = new Vector2(island.X, island.Z) - at;
            }
        }
        if (_dragging is not null && _view.Ground(pointer.Position) is Vector2 now)
        {
            Vector2 target = now + _dragOffset;
            if (!_view.Engine.Keys.Alt) target = EditorView.Snap(target);
            if (visual is not null && visual.IsAlive)
                visual.Transform.Position = new Vector3(target.X, visual.Transform.Position.Y, target.Y);
            if (pointer.ReleasedThisFrame)
            {
                string id = _dragging;
                _dragging = null;
                IslandDefinition? island = _view.Level?.FindIsland(id);
                if (island is not null && (island.X != target.X || island.Z != target.Y))
                    _view.Act(() => _view.Editor.Move(id, target.X, target.Y));
                _view.Redraw();
            }
        }
        if (!pointer.IsDown && !pointer.ReleasedThisFrame) _dragging = null;
    }

    /// <summary>The topmost island whose floor holds the point, as the game reads the level; null over the sea.</summary>
    private string? IslandAt(Vector2 p)
    {
        LevelDefinition? level = _view.Level;
        if (level is null) return null;
        for (int i = level.Islands.Count - 1; i >= 0; i--)
        {
            IslandDefinition island = level.Islands[i];
            float half = LevelGeometry.HalfSide(island);
            if (MathF.Abs(p.X - island.X) <= half && MathF.Abs(p.Y - island.Z) <= half) return island.Id;
        }
        return null;
    }
}
