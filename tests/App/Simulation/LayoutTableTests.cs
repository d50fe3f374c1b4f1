using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Varnhold.App;
using Varnhold.Enums;
using Varnhold.Level;
using Varnhold.Tests.Windowed;

namespace Varnhold.Tests;

/// <summary>
/// Every shipped level at every window shape reads clearly, as the simulate report's layout
/// shows it: before play (the tap-to-play screen), once play has begun (when a level's first
/// lesson shows), as the army steps off its island and while it marches to a neighbour. The
/// first levels and a spread of the later ones are checked at twice the interface size too.
/// Each run is its own process, so the levels of one window size run side by side.
/// </summary>
public class LayoutTableTests
{
    /// <summary>
    /// Slack for touching or rounded edges, in the units of the layout's view; Meets and Inside
    /// both apply it.
    /// </summary>
    private const float TOLERANCE = 0.5f;

    private enum Moment { Menu, Play, Leave, March }

    /// <summary>The levels that teach, and ten of the rest from short to long, also checked at twice the interface size and as the army steps off.</summary>
    private static readonly int[] CLOSE_LOOK = { 1, 2, 3, 4, 5, 6, 7, 10, 13, 15, 20, 25, 30, 35, 38, 40 };

    /// <summary>The least height of the counters the player acts on (the army's island and its neighbours), by window; 20 elsewhere and for every other counter.</summary>
    private static float LeastNearCounter(float w, float h) => (w, h) switch
    {
        (1920, 1080) => 40f,
        (1280, 720) or (540, 960) => 28f,
        _ => 20f,
    };

    private const float LEAST_COUNTER = 20f;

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

    private static readonly (int w, int h)[] SIZES = { (360, 640), (540, 960), (1280, 720), (1920, 1080), (2560, 1440), (3440, 1440) };

    // Every size's runs go through one pool together, so that no core waits for a row's last run.
    private static readonly Lazy<Dictionary<(int, int), List<string>>> ALL = new(RunAll, LazyThreadSafetyMode.ExecutionAndPublication);

    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    [InlineData(3440, 1440)]
    public void Every_level_keeps_the_army_its_neighbours_and_their_counters_clear(int width, int height)
    {
        List<string> problems = ALL.Value[(width, height)];
        // Sorted because the bags fill in whatever order the workers finish, which would shuffle
        // the message from run to run.
        Assert.True(problems.Count == 0, $"{width}x{height}:\n" + string.Join("\n", problems.OrderBy(p => p, StringComparer.Ordinal)));
    }

    /// <summary>
    /// Levels whose opponent waits in a keep just beyond the army's neighbours: once play begins the
    /// camera comes close and the keep slides up behind the HUD's balance bar, but its count, what
    /// every order there is weighed against, stays in sight just under the bar.
    /// </summary>
    [Theory]
    [InlineData(3, 1280, 720)]
    [InlineData(3, 1920, 1080)]
    [InlineData(6, 1280, 720)]
    [InlineData(6, 1920, 1080)]
    public void The_opponents_count_stays_in_sight_when_its_keep_slides_behind_the_HUD(int level, int width, int height)
    {
        JsonObject report = InScratch(root => Run(root, level, Moment.Play, 1f, width, height, 0f));
        string enemy = (string)report["enemy"]!["currentIsland"]!;
        JsonObject layout = report["layout"]!.AsObject();
        JsonNode island = layout["islands"]!.AsArray().Single(i => (string)i!["id"]! == enemy)!;
        Box counter = Box.Of(island["counter"]) ?? throw new Xunit.Sdk.XunitException($"{enemy} holds the opponent but shows no counter");
        foreach (Box band in layout["hud"]!.AsArray().Select(b => Box.Of(b)!.Value))
            Assert.False(counter.Meets(band), $"the counter of {enemy} {counter} lies under the interface {band}");
        Box floor = Box.Of(island["floor"])!.Value;
        Assert.True(counter.Bottom > floor.Y - counter.H, $"the counter {counter} strayed from its island {floor}");
    }

    /// <summary>Runs <paramref name="work"/> with a scratch folder of its own for the runs' files, removed after.</summary>
    private static T InScratch<T>(Func<string, T> work)
    {
        string root = Path.Combine(Path.GetTempPath(), "varnhold-layout", Guid.NewGuid().ToString("N"));
        try
        {
            return work(root);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static Dictionary<(int, int), List<string>> RunAll()
    {
        string content = GameLaunch.LocateContent(null) ?? throw new InvalidOperationException("no content folder");
        LevelCatalog catalog = LevelCatalog.Load(content);
        Assert.True(catalog.LevelCount >= CLOSE_LOOK[^1]);
        // The march goes to the army's first neighbour.
        var angles = new Dictionary<int, float>();
        for (int l = 1; l <= catalog.LevelCount; l++)
        {
            LevelDefinition level = catalog.LoadLevel(l);
            IslandDefinition home = level.Islands.Last(i => i.Owner == SoldierType.Ally);
            angles[l] = LevelGeometry.Neighbours(level, home)[0].Angle;
        }
        var cases = (from size in SIZES
                     from l in Enumerable.Range(1, catalog.LevelCount)
                     from m in new[] { Moment.Menu, Moment.Play, Moment.Leave, Moment.March }
                     from ui in new[] { 1f, 2f }
                     // The tap-to-play screen is framed alike at every size: a tall and a wide window show it.
                     where m != Moment.Menu || (ui == 1f && (size == (540, 960) || size == (1920, 1080)))
                     where (m != Moment.Leave && ui == 1f) || CLOSE_LOOK.Contains(l)
                     select (size, l, m, ui)).ToList();
        var found = new ConcurrentDictionary<(int, int), ConcurrentBag<string>>();
        foreach ((int w, int h) size in SIZES) found[size] = new ConcurrentBag<string>();
        InScratch(root =>
        {
            Parallel.ForEach(cases, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, c =>
            {
                ConcurrentBag<string> problems = found[c.size];
                JsonObject report = Run(root, c.l, c.m, c.ui, c.size.w, c.size.h, angles[c.l]);
                if (c.m is Moment.Leave or Moment.March && !(bool)report["ally"]!["isMoving"]!)
                    problems.Add($"level {c.l} {c.m} at {c.ui:0%}: the army was not marching when the layout was taken");
                Check(report, catalog.LoadLevel(c.l), c.l, c.m, c.ui, problems);
            });
            return 0;
        });
        return found.ToDictionary(p => p.Key, p => p.Value.ToList());
    }

    private static JsonObject Run(string root, int level, Moment moment, float ui, int width, int height, float angle)
    {
        string dir = Path.Combine(root, width + "x" + height, level + "-" + moment + "-" + ui.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        string steps = moment switch
        {
            Moment.Menu => "[]",
            Moment.Play => "[{\"at\": 0.3, \"do\": \"play\"}]",
            _ => "[{\"at\": 0.3, \"do\": \"play\"}, {\"at\": 1.5, \"do\": \"swipe\", \"angle\": " + angle.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}]",
        };
        string script = Path.Combine(dir, "script.json");
        File.WriteAllText(script, $"{{\"screen\": [{width}, {height}], \"interface\": {ui.ToString(System.Globalization.CultureInfo.InvariantCulture)}, \"steps\": {steps}}}");
        // The swipe's order is taken as it ends, at 1.7 s: a tenth of a second later the column is still on its island.
        string seconds = moment switch { Moment.Menu => "0.5", Moment.Play => "1.5", Moment.Leave => "1.8", _ => "2.4" };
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

    private static bool Leaving(JsonObject report, LevelDefinition definition, Moment moment, JsonObject island)
    {
        string id = (string)island["id"]!, owner = (string)island["owner"]!;
        int count = (int)island["count"]!;
        if (moment is Moment.Leave or Moment.March && owner == "Ally" && id == definition.Islands.Last(i => i.Owner == SoldierType.Ally).Id) return true;
        JsonNode enemy = report["enemy"]!;
        return owner == "Enemy" && (bool)enemy["isMoving"]! && count == (int)enemy["count"]!;
    }

    private static void Check(JsonObject report, LevelDefinition definition, int level, Moment moment, float ui, ConcurrentBag<string> problems)
    {
        string at = $"level {level} {moment} at {ui:0%}";
        JsonObject layout = report["layout"]!.AsObject();
        float w = (float)layout["view"]![0]!, h = (float)layout["view"]![1]!;
        List<Box> hud = layout["hud"]!.AsArray().Select(b => Box.Of(b)!.Value).ToList();
        var floors = new Dictionary<string, Box?>();
        var counters = new List<(string id, Box box)>();
        var withBar = new HashSet<string>();
        foreach (JsonNode? node in layout["islands"]!.AsArray())
        {
            string id = (string)node!["id"]!;
            floors[id] = Box.Of(node["floor"]);
            if (Box.Of(node["counter"]) is Box c) counters.Add((id, c));
            if (node["bar"] is JsonNode bar && (bool)bar) withBar.Add(id);
        }

        for (int i = 0; i < counters.Count; i++)
        {
            foreach (Box band in hud)
                if (counters[i].box.Meets(band)) problems.Add($"{at}: the counter of {counters[i].id} {counters[i].box} lies under the interface {band}");
            for (int j = i + 1; j < counters.Count; j++)
                if (counters[i].box.Meets(counters[j].box))
                    problems.Add($"{at}: the counters of {counters[i].id} and {counters[j].id} overlap");
        }
        // The start view shows the whole level; in play the camera follows the army, and islands away from it may run off the sides.
        if (moment == Moment.Menu)
            foreach ((string id, Box? floor) in floors)
            {
                if (floor is not Box f || f.Right < 0f || f.X > w || f.Bottom < 0f || f.Y > h) continue;
                if (f.X < -TOLERANCE || f.Right > w + TOLERANCE) problems.Add($"{at}: the floor of {id} {f} is cut by a side of the view");
            }

        // What the player acts on: the army's island and its neighbours, with their counters.
        string home = (string)report["ally"]!["currentIsland"]!;
        var needed = new List<string> { home };
        if (moment != Moment.Menu)
            needed.AddRange(Islands(report).Single(i => (string)i["id"]! == home)["neighbours"]!.AsArray().Select(n => (string)n!["id"]!));
        foreach (string id in needed.Distinct())
        {
            if (floors[id] is not Box f || !f.Inside(w, h)) { problems.Add($"{at}: the floor of {id} {floors[id]} is not inside the view"); continue; }
            foreach (Box band in hud)
                if (f.Meets(band)) problems.Add($"{at}: the floor of {id} {f} lies under the interface {band}");
            JsonObject island = Islands(report).Single(i => (string)i["id"]! == id);
            int count = (int)island["count"]!;
            // An island an army is stepping off counts what stays; the march counter carries the rest.
            if (Leaving(report, definition, moment, island)) continue;
            // At twice the interface size a 360-wide window's counters (74 pixels) are wider than
            // the columns of a wide map (five to seven) are apart: there a counter may give way to
            // a nearer one's, as any overlap does.
            if (ui > 1f && w < 540f && definition.Islands.Select(i => i.X).Distinct().Count() >= 5) continue;
            if (count > 0 && !counters.Any(c => c.id == id))
                problems.Add($"{at}: {id} holds {count} but shows no counter");
        }

        // Counters the player can read: those it acts on larger, every one at least legible.
        // A base's capture bar (110 by 14 design pixels) shows also with nobody on it; a count adds
        // a 74 by 40 counter over it. An idle bar may give way alone, leaving the counter's box.
        bool ShowsCount(string id, Box box) => !withBar.Contains(id) || box.H > box.W * 14f / 110f + 2f;
        foreach ((string id, Box box) in counters)
        {
            if (!ShowsCount(id, box)) continue;
            // A box with the wider capture bar: the counter itself is 74 by 40 design pixels.
            float height = (withBar.Contains(id) ? box.W * 74f / 110f : box.W) * 40f / 74f;
            float least = moment != Moment.Menu && needed.Contains(id) ? LeastNearCounter(w, h) : LEAST_COUNTER;
            if (height < least - TOLERANCE) problems.Add($"{at}: the counter of {id} is {height:0.#} px tall, under {least}");
        }

        JsonObject pieces = layout["pieces"]!.AsObject();
        if (moment == Moment.Leave)
        {
            // One count per army: the island it steps off counts what stays (nothing), the march counter what walks.
            string from = definition.Islands.Last(i => i.Owner == SoldierType.Ally).Id;
            int still = (int)Islands(report).Single(i => (string)i["id"]! == from)["count"]!;
            if (still == 0) problems.Add($"{at}: the column had already left {from}");
            if (counters.Any(c => c.id == from && ShowsCount(c.id, c.box))) problems.Add($"{at}: {from} still shows a count while its army steps off");
            if (!pieces.ContainsKey("allyMarch")) problems.Add($"{at}: no marching counter while the army steps off");
        }

        // A lesson or hint never covers what it is about: the army's island, the opponent's, the
        // island a lesson points to, with their counters.
        var subjects = new List<string> { home, (string)report["enemy"]!["currentIsland"]! };
        if (pieces.ContainsKey("lesson") && moment == Moment.Play && definition.Lessons.Count > 0) subjects.Add(definition.Lessons[0].To);
        foreach (string piece in new[] { "lesson", "hint" })
        {
            if (Box.Of(pieces[piece]) is not Box p) continue;
            if (!p.Inside(w, h)) problems.Add($"{at}: the {piece} {p} is cut by the window");
            foreach (string id in subjects.Distinct())
            {
                if (floors[id] is Box f && f.Meets(p)) problems.Add($"{at}: the {piece} {p} covers the floor of {id} {f}");
                foreach ((string cid, Box c) in counters)
                    if (cid == id && c.Meets(p)) problems.Add($"{at}: the {piece} {p} covers the counter of {id} {c}");
            }
        }

    }
}
