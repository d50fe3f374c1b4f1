using System.Numerics;
using System.Text.Json.Nodes;
using Varnhold.Island;
using Varnhold.Level;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;
using Varnhold.UI;

namespace Varnhold.App;

/// <summary>Where the picture puts things: the interface's bands over the view, each island's floor and counter on screen.</summary>
public static partial class SimulationReport
{
    /// <summary>
    /// The layout at the report's time, in pixels with the origin at the top left: the view's
    /// size, the rectangles of the interface pieces lying over the play view (the HUD's pieces,
    /// the tap-to-play band, the hint) while they show, and for every island the bounding box of
    /// its floor's top on screen (null when it is behind the camera) and of the counter shown
    /// over it, with a base's capture bar (null when none shows).
    /// </summary>
    public static JsonObject Layout(Engine engine)
    {
        // The interface is laid out as the window's draw would: counters sized and placed for this camera.
        engine.Ui.BuildDrawList();
        Screen screen = engine.Screen;
        var layout = new JsonObject { ["view"] = new JsonArray(screen.Width, screen.Height) };
        ViewLayout? view = engine.FindObjectOfType<ViewLayout>();
        var bands = new List<ScreenRect>();
        view?.BandRects(bands);
        var hud = new JsonArray();
        foreach (ScreenRect r in bands) hud.Add((JsonNode)Box(r));
        layout["hud"] = hud;
        var named = new List<(string Name, ScreenRect Rect)>();
        view?.PieceRects(named);
        var pieces = new JsonObject();
        foreach ((string name, ScreenRect r) in named) pieces[name] = Box(r);
        layout["pieces"] = pieces;

        var islands = new JsonArray();
        Camera? cam = engine.Cameras.CurrentMainCamera();
        LevelInfo? info = engine.FindObjectOfType<LevelInfo>();
        var counters = new Dictionary<Transform, ViewLayout.IslandCounters>();
        if (view is not null) foreach (ViewLayout.IslandCounters c in view.Counters) counters[c.Island] = c;
        if (info is not null)
        {
            foreach (IslandDefinition d in info.Definition.Islands)
            {
                GameObject? floor = info.IslandObject(d.Id);
                if (floor is null || !floor.IsAlive) continue;
                IslandControl? control = floor.GetComponentInParent<IslandControl>();
                ViewLayout.IslandCounters? set = control is not null && counters.TryGetValue(control.Transform, out ViewLayout.IslandCounters? found) ? found : null;
                ScreenRect? counter = set?.Shown;
                var entry = new JsonObject
                {
                    ["id"] = d.Id,
                    ["floor"] = cam is null ? null : Floor(cam, floor.Transform.Position, LevelGeometry.HalfSide(d)),
                    ["counter"] = counter is ScreenRect r ? Box(r) : null,
                };
                // A base's counter box holds its capture bar too, unless the bar gave way.
                if (set?.Bar is not null) entry["bar"] = counter is not null && set.BarShown;
                islands.Add((JsonNode)entry);
            }
        }
        layout["islands"] = islands;
        return layout;
    }

    private static JsonArray? Floor(Camera cam, Vector3 centre, float half) =>
        ViewLayout.FloorTop(cam, centre, half) is ScreenRect r ? Box(r) : null;

    private static JsonArray Box(ScreenRect r) =>
        new(Math.Round(r.X, 1), Math.Round(r.Y, 1), Math.Round(r.Width, 1), Math.Round(r.Height, 1));
}
