/*
 * Plays every catalog level in `simulate` processes and tests the rectangles in each report's
 * layout for overlap, clipping and missing counters. The first theory row to read ALL sets off
 * RunAll, which works through sizes, levels and moments in one parallel loop; later rows reuse the
 * stored result and pick out their own size's problems. Run scripts one case and reads its report
 * back, and Check turns that report into problem lines. A layout problem fails just its own size,
 * while an exception in the sweep, such as a run's failed assertion, is kept by the Lazy and fails
 * every row.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Varnhold.App;
using Varnhold.Enums;
using Varnhold.Level;
using Varnhold.Tests.Windowed;

namespace Varnhold.Tests;

/// <summary>
/// Every shipped level at every window shape reads clearly, as the simulate report's layout
/// shows it: before play (the tap-to-play screen), once play has begun, and while the army
/// marches to a neighbour. Each run is its own process, so the levels of one window size run
/// side by side.
/// </summary>
public class LayoutTableTests
{
    /// <summary>
    /// Slack for touching or rounded edges, in the units of the layout's view; Meets and Inside
    /// both apply it.
    /// </summary>
    private const float TOLERANCE = 0.5f;

    /// <summary>
    /// Chooses the script, the run time and the islands that must be visible. The switches in Run
    /// send anything but Menu and Play to their last arm, so a new member would be scripted as a
    /// march until it gets arms of its own.
    /// </summary>
    private enum Moment { Menu, Play, March }

    private readonly record struct Box(float X, float Y, float W, float H)
    {
        public float Right => X + W;
        public float Bottom => Y + H;

        /// <summary>
        /// Null for a missing node, a JSON null or anything else that is not an array; an array of
        /// fewer than four numbers throws.
        /// </summary>
        public static Box? Of(JsonNode? node) =>
            node is JsonArray a ? new Box((float)a[0]!, (float)a[1]!, (float)a[2]!, (float)a[3]!) : null;

        /// <summary>
        /// With a box spanning x 0 to 100, one starting at 99.6 does not meet it (99.6 &lt; 99.5 is
        /// false), while one starting at 99.4 does if their vertical spans cross as well.
        /// </summary>
        public bool Meets(Box o) =>
            X < o.Right - TOLERANCE && o.X < Right - TOLERANCE && Y < o.Bottom - TOLERANCE && o.Y < Bottom - TOLERANCE;

        /// <summary>
        /// An edge at -0.5 still counts as inside, one at -0.6 does not.
        /// </summary>
        public bool Inside(float w, float h) =>
            X >= -TOLERANCE && Y >= -TOLERANCE && Right <= w + TOLERANCE && Bottom <= h + TOLERANCE;

        public override string ToString() => $"[{X}, {Y}, {W}, {H}]";
    }

    /// <summary>
    /// Must hold every size in the theory's rows: a row missing here finds no key in ALL, and a
    /// size without a row is played but never asserted.
    /// </summary>
    private static readonly (int w, int h)[] SIZES = { (360, 640), (540, 960), (1024, 768), (1280, 720), (1920, 1080), (3440, 1440) };

    // Every size's runs go through one pool together, so that no core waits for a row's last run.
    private static readonly Lazy<Dictionary<(int, int), List<string>>> ALL = new(RunAll, LazyThreadSafetyMode.ExecutionAndPublication);

    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1024, 768)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3440, 1440)]
    public void Every_level_keeps_the_army_its_neighbours_and_their_counters_clear(int width, int height)
    {
        List<string> problems = ALL.Value[(width, height)];
        // Sorted because the bags fill in whatever order the workers finish, which would shuffle
        // the message from run to run.
        Assert.True(problems.Count == 0, $"{width}x{height}:\n" + string.Join("\n", problems.OrderBy(p => p, StringComparer.Ordinal)));
    }

    private static Dictionary<(int, int), List<string>> RunAll()
    {
        string content = GameLaunch.LocateContent(null) ?? throw new InvalidOperationException("no content folder");
        LevelCatalog catalog = LevelCatalog.Load(content);
        // Without a lower bound an empty catalog would give no cases, and every size would pass
        // with nothing checked.
        Assert.True(catalog.LevelCount >= 15);
        // The march goes to the army's first neighbour.
        var angles = new Dictionary<int, float>();
        // Filled before the parallel loop starts, so the workers only read the dictionary.
        for (int l = 1; l <= catalog.LevelCount; l++)
        {
            LevelDefinition level = catalog.LoadLevel(l);
            // The last Ally island in the level's list is taken as the army's start, and the swipe
            // angle is measured from it; a level without one throws here.
            IslandDefinition home = level.Islands.Last(i => i.Owner == SoldierType.Ally);
            angles[l] = LevelGeometry.Neighbours(level, home)[0].Angle;
        }
        // Each level gives 6 sizes × 2 moments plus 2 menu runs, 14 in all, so 15 levels make 210
        // processes.
        var cases = (from size in SIZES
                     from l in Enumerable.Range(1, catalog.LevelCount)
                     from m in new[] { Moment.Menu, Moment.Play, Moment.March }
                     // The tap-to-play screen is framed alike at every size: a tall and a wide window show it.
                     where m != Moment.Menu || size == (540, 960) || size == (1920, 1080)
                     select (size, l, m)).ToList();
        var found = new ConcurrentDictionary<(int, int), ConcurrentBag<string>>();
        // Every size gets its bag up front: the workers can look one up without adding keys, and a
        // size with no problems ends as an empty list instead of a missing key.
        foreach ((int w, int h) size in SIZES) found[size] = new ConcurrentBag<string>();
        string root = Path.Combine(Path.GetTempPath(), "varnhold-layout", Guid.NewGuid().ToString("N"));
        try
        {
            Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, c =>
            {
                ConcurrentBag<string> problems = found[c.size];
                JsonObject report = Run(root, c.l, c.m, c.size.w, c.size.h, angles[c.l]);
                // A stationary army would turn this case into a second Play check without anyone
                // noticing, so it is reported; the layout is still checked afterwards.
                if (c.m == Moment.March && !(bool)report["ally"]!["isMoving"]!)
                    problems.Add($"level {c.l}: the army was not marching when the layout was taken");
                Check(report, c.l, c.m, problems);
            });
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
        return found.ToDictionary(p => p.Key, p => p.Value.ToList());
    }

    private static JsonObject Run(string root, int level, Moment moment, int width, int height, float angle)
    {
        // One folder per case, such as 540x960/3-March, keeps parallel runs from overwriting each
        // other's script, save data and report.
        string dir = Path.Combine(root, width + "x" + height, level + "-" + moment);
        Directory.CreateDirectory(dir);
        string steps = moment switch
        {
            Moment.Menu => "[]",
            Moment.Play => "[{\"at\": 0.3, \"do\": \"play\"}]",
            _ => "[{\"at\": 0.3, \"do\": \"play\"}, {\"at\": 1.5, \"do\": \"swipe\", \"angle\": " + angle.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}]",
        };
        string script = Path.Combine(dir, "script.json");
        File.WriteAllText(script, $"{{\"screen\": [{width}, {height}], \"steps\": {steps}}}");
        // Each run has to outlast its last step: play at 0.3 s is seen at 1.5 s, and the swipe at
        // 1.5 s is seen 0.9 s later, with the army still on its way.
        string seconds = moment switch { Moment.Menu => "0.5", Moment.Play => "1.5", _ => "2.4" };
        string output = Path.Combine(dir, "report.json");
        (int code, _, string stderr) = AppProcess.Run(TimeSpan.FromSeconds(60), "simulate", "--level", level.ToString(), "--script", script,
            "--seconds", seconds, "--data-dir", Path.Combine(dir, "data"), "--no-analytics", "--out", output);
        Assert.True(code == 0, stderr);
        return JsonNode.Parse(File.ReadAllText(output))!.AsObject();
    }

    /// <summary>
    /// The report's own island list, with neighbours and soldier counts; `layout.islands`, read in
    /// Check, is a separate list that holds the boxes.
    /// </summary>
    private static IEnumerable<JsonObject> Islands(JsonObject report) => report["islands"]!.AsArray().Select(i => i!.AsObject());

    /// <summary>
    /// Collects problems instead of asserting, so one sweep shows them all.
    /// </summary>
    private static void Check(JsonObject report, int level, Moment moment, ConcurrentBag<string> problems)
    {
        string at = $"level {level} {moment}";
        JsonObject layout = report["layout"]!.AsObject();
        float w = (float)layout["view"]![0]!, h = (float)layout["view"]![1]!;
        List<Box> hud = layout["hud"]!.AsArray().Select(b => Box.Of(b)!.Value).ToList();
        var floors = new Dictionary<string, Box?>();
        var counters = new List<(string id, Box box)>();
        foreach (JsonNode? node in layout["islands"]!.AsArray())
        {
            string id = (string)node!["id"]!;
            floors[id] = Box.Of(node["floor"]);
            if (Box.Of(node["counter"]) is Box c) counters.Add((id, c));
        }

        for (int i = 0; i < counters.Count; i++)
        {
            foreach (Box band in hud)
                if (counters[i].box.Meets(band)) problems.Add($"{at}: the counter of {counters[i].id} {counters[i].box} lies under the interface {band}");
            // Starting at i + 1 names each overlapping pair once and never compares a counter with
            // itself.
            for (int j = i + 1; j < counters.Count; j++)
                if (counters[i].box.Meets(counters[j].box))
                    problems.Add($"{at}: the counters of {counters[i].id} and {counters[j].id} overlap");
        }
        foreach ((string id, Box? floor) in floors)
        {
            // An island with no floor box, or wholly out of view, is fine here. One from x -20 to
            // 80 is cut by the left side and reported; a cut at the top or bottom matters only for
            // the needed islands below.
            if (floor is not Box f || f.Right < 0f || f.X > w || f.Bottom < 0f || f.Y > h) continue;
            if (f.X < -TOLERANCE || f.Right > w + TOLERANCE) problems.Add($"{at}: the floor of {id} {f} is cut by a side of the view");
        }

        // What the player acts on: the army's island and its neighbours, with their counters.
        string home = (string)report["ally"]!["currentIsland"]!;
        var needed = new List<string> { home };
        // Before play only the army's own island has to be clear; afterwards its neighbours do
        // too, as swipe targets.
        if (moment != Moment.Menu)
            needed.AddRange(Islands(report).Single(i => (string)i["id"]! == home)["neighbours"]!.AsArray().Select(n => (string)n!["id"]!));
        foreach (string id in needed.Distinct())
        {
            // A missing floor counts as not inside and prints as blank. The remaining checks need
            // a floor in view, so the island is skipped after this one problem.
            if (floors[id] is not Box f || !f.Inside(w, h)) { problems.Add($"{at}: the floor of {id} {floors[id]} is not inside the view"); continue; }
            foreach (Box band in hud)
                if (f.Meets(band)) problems.Add($"{at}: the floor of {id} {f} lies under the interface {band}");
            int count = (int)Islands(report).Single(i => (string)i["id"]! == id)["count"]!;
            if (count > 0 && !counters.Any(c => c.id == id))
                problems.Add($"{at}: {id} holds {count} but shows no counter");
        }
    }
}
