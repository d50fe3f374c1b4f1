/*
 * Turns the view's current level into scene objects by discarding the previous drawing and
 * building a new one, not by updating pieces in place. Rebuild is the way in: it makes a fresh
 * world root, then lays the grid, roads and islands under it through Box. Labels hang under a
 * separate UI object, so Rebuild clears them on their own. The sea belongs to neither and outlives
 * each rebuild. DrawIsland records the selected island's root in SelectedVisual, which the pointer
 * code moves during a drag.
 */
using System.Numerics;
using Varnhold.Enums;
using Varnhold.Level;
using Varnhold.Platform.Core;
using Varnhold.Platform.Scenes;
using Varnhold.Platform.Ui;

using static Varnhold.Level.UiPieces;

namespace Varnhold.Editor;

/// <summary>
/// Draws the level as the editor shows it, from the game's own reading of it: the grid around
/// the camera, the roads the neighbour rays would lay, and each island as a floor in its owner's
/// colour with a cone for a base and a label with its id and soldiers (red when a rule concerns
/// it). Drawn again only when the level or the selection changes.
/// </summary>
internal sealed class EditorDrawing
{
    private static readonly Material Sea = new("Editor Sea", new Color(0.18f, 0.45f, 0.7f));
    private static readonly Material GridLine = new("Editor Grid", new Color(0.3f, 0.56f, 0.8f));
    private static readonly Material Road = new("Editor Road", new Color(0.78f, 0.72f, 0.62f));
    private static readonly Material Selection = new("Editor Selection", new Color(1f, 0.83f, 0.25f));
    private static readonly Material Castle = new("Editor Castle", new Color(0.66f, 0.62f, 0.56f));
    /// <summary>
    /// DrawIsland falls back on the Empty entry for an owner not listed here, and reads that entry
    /// for each island, so it must stay.
    /// </summary>
    private static readonly Dictionary<SoldierType, Material> Owners = new()
    {
        [SoldierType.Empty] = new("Editor Empty", new Color(0.8f, 0.74f, 0.6f)),
        [SoldierType.Unbiased] = new("Editor Neutral", new Color(0.55f, 0.55f, 0.55f)),
        [SoldierType.Ally] = new("Editor Ally", new Color(0.2f, 0.4f, 0.85f)),
        [SoldierType.Enemy] = new("Editor Enemy", new Color(0.8f, 0.2f, 0.2f)),
    };

    private readonly EditorView _view;
    /// <summary>
    /// Rebuild destroys all children of this object, so it should hold nothing but island labels.
    /// </summary>
    private readonly GameObject _labels;
    /// <summary>
    /// Null until the first Rebuild; the drawing methods rely on it being set before they run.
    /// </summary>
    private GameObject? _world;

    public EditorDrawing(EditorView view, GameObject labels)
    {
        _view = view;
        _labels = labels;
    }

    /// <summary>The selected island as drawn, which a drag moves before the level is changed; null when none is.</summary>
    public GameObject? SelectedVisual { get; private set; }

    /// <summary>The sea under everything, made once with the view.</summary>
    public static void BuildSea()
    {
        var sea = new GameObject("Sea");
        sea.Transform.Position = new Vector3(0f, -2f, 0f);
        sea.Transform.LocalScale = new Vector3(4000f, 1f, 4000f);
        sea.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = Sea; });
    }

    public void Rebuild()
    {
        if (_world is not null) Behaviour.Destroy(_world);
        // ToList copies the children first, so the loop does not walk the live list while
        // destroying its members.
        foreach (Transform child in _labels.Transform.Children.ToList()) Behaviour.Destroy(child.GameObject);
        _world = new GameObject(_view.Engine, "EditorWorld");
        // Cleared before the level is checked, so a rebuild without a level or a selection keeps
        // no reference to a destroyed object.
        SelectedVisual = null;
        DrawGrid();
        LevelDefinition? level = _view.Level;
        if (level is null) return;
        var problemIslands = new HashSet<string>(_view.Editor.Problems.Select(p => p.Where));
        // Keyed with the lower index first: island 2 seeing 5 and 5 seeing 2 both give (2, 5), the
        // second Add returns false, and one road is drawn.
        var drawn = new HashSet<(int, int)>();
        foreach (IslandDefinition from in level.Islands)
            foreach (LevelGeometry.RayHit hit in LevelGeometry.Neighbours(level, from))
                if (drawn.Add((Math.Min(from.Index, hit.Island.Index), Math.Max(from.Index, hit.Island.Index)))) DrawRoad(from, hit.Island);
        // The text must match a problem's Where exactly, as in island "island1"; otherwise the
        // label is not marked red.
        foreach (IslandDefinition island in level.Islands) DrawIsland(island, problemIslands.Contains("island \"" + island.Id + "\""));
    }

    private void DrawGrid()
    {
        Vector3 c = _view.Camera.Transform.Position;
        float reach = MathF.Max(200f, c.Y * 2f);
        // Rounding down to a multiple of GRID ties the lines to world positions, where Snap puts
        // islands, instead of letting them shift with the camera.
        float x0 = MathF.Floor((c.X - reach) / EditorView.GRID) * EditorView.GRID, z0 = MathF.Floor((c.Z - reach) / EditorView.GRID) * EditorView.GRID;
        for (float x = x0; x <= c.X + reach; x += EditorView.GRID) Box("Grid x", _world!, new Vector3(x, -1.4f, c.Z), new Vector3(0.25f, 0.1f, reach * 2f), GridLine);
        for (float z = z0; z <= c.Z + reach; z += EditorView.GRID) Box("Grid z", _world!, new Vector3(c.X, -1.4f, z), new Vector3(reach * 2f, 0.1f, 0.25f), GridLine);
    }

    private void DrawRoad(IslandDefinition a, IslandDefinition b)
    {
        // The box is long in its own z, centred midway and turned along d: from (0, 0) to (30, 40)
        // it is 50 long at (15, 20). Its top, at -0.5, is below the floors' top at 0, which hides
        // its ends.
        var from = new Vector3(a.X, -0.6f, a.Z);
        var to = new Vector3(b.X, -0.6f, b.Z);
        Vector3 d = to - from;
        float length = d.Length();
        GameObject road = Box("Road " + a.Id + " " + b.Id, _world!, (from + to) / 2f, new Vector3(3f, 0.2f, length), Road);
        road.Transform.Rotation = EngineMath.LookRotation(d / length);
    }

    private void DrawIsland(IslandDefinition island, bool broken)
    {
        // EditorInput picks islands by the same HalfSide, so the drawn floor matches the square
        // that answers a click.
        float side = LevelGeometry.HalfSide(island) * 2f;
        var root = new GameObject("Island " + island.Id, _world!.Transform);
        root.Transform.Position = new Vector3(island.X, 0f, island.Z);
        if (island.Id == _view.Selected)
        {
            // One unit wider than the floor on each side and lower at the top (-0.3 against 0), so
            // only a rim shows.
            Box("Selection", root, new Vector3(0f, -0.7f, 0f), new Vector3(side + 2f, 0.8f, side + 2f), Selection);
            SelectedVisual = root;
        }
        Box("Floor", root, new Vector3(0f, -0.5f, 0f), new Vector3(side, 1f, side), Owners.GetValueOrDefault(island.Owner, Owners[SoldierType.Empty]));
        if (island.IsBase)
        {
            GameObject keep = Box("Castle", root, new Vector3(0f, 1f, 0f), new Vector3(4f, 3f, 4f), Castle);
            keep.GetComponent<MeshRenderer>()!.Shape = MeshShape.Cone;
        }

        GameObject tag = Element(_labels, "Label " + island.Id, new(0f, 0f), new(0.5f, 0.5f), Vector2.Zero, new(150f, 44f));
        // The label is not a child of the root, so it needs this target to follow the island when
        // a drag moves it.
        tag.AddComponent<WorldPanel>(w => w.Target = root.Transform);
        Rounded(tag, broken ? new Color(0.55f, 0.12f, 0.1f, 0.9f) : new Color(0.05f, 0.07f, 0.12f, 0.75f), 10f);
        // An Ally base with 5 soldiers reads "island1 · 5 (base)"; an Empty island shows no count.
        string count = island.Owner == SoldierType.Empty ? "" : " · " + island.Soldiers;
        Text(Stretch(tag, "Text"), island.Id + count + (island.IsBase ? " (base)" : ""), 15f, broken ? EditorPanel.WARN : Color.White, TextAlignment.Center, bold: true);
    }

    private static GameObject Box(string name, GameObject parent, Vector3 at, Vector3 size, Material material)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = material; });
        return go;
    }
}
