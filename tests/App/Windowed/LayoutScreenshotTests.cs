using System.Text.Json.Nodes;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Windowed;

public class LayoutScreenshotTests
{
    private static bool CounterRed(Color c) => c.R > 0.55f && c.R > 2f * c.G && c.R > 2f * c.B;

    private static bool White(Color c) => c.R > 0.9f && c.G > 0.9f && c.B > 0.9f;

    /// <summary>
    /// The second level in play in a 1920 × 1080 window (its opponent's base is next to the islands ahead, so the camera that follows the army shows it): where the headless layout of the same
    /// script says the opponent's base counter is, the picture shows a red counter with white
    /// marks on it (the icon and the number), and the HUD's pieces lie elsewhere. A layout that
    /// disagreed with the window's drawing, or a counter hidden under the HUD, would fail.
    /// </summary>
    [WindowedFact]
    public void The_opponents_base_counter_is_drawn_where_the_layout_puts_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-app-tests", Guid.NewGuid().ToString("N"));
        string png = Path.Combine(dir, "wide.png"), script = Path.Combine(dir, "play.json"), report = Path.Combine(dir, "report.json");
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(script, """{"screen": [1920, 1080], "steps": [{"at": 0.3, "do": "play"}]}""");
            (int code, _, string stderr) = AppProcess.Run(TimeSpan.FromSeconds(120),
                "screenshot", "--level", "2", "--script", script, "--at", "1.6", "--out", png,
                "--data-dir", Path.Combine(dir, "data"), "--window", "1920x1080", "--seed", "1");
            Assert.True(code == 0, $"exit {code}; stderr: {stderr}");
            (code, _, stderr) = AppProcess.Run(TimeSpan.FromSeconds(60),
                "simulate", "--level", "2", "--script", script, "--seconds", "1.6", "--out", report,
                "--data-dir", Path.Combine(dir, "data2"), "--seed", "1");
            Assert.True(code == 0, $"exit {code}; stderr: {stderr}");

            PixelImage picture = PixelImage.Load(png);
            Assert.Equal((1920, 1080), (picture.Width, picture.Height));
            JsonObject r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
            string keep = r["islands"]!.AsArray().Select(i => i!.AsObject())
                .Single(i => (bool)i["isBase"]! && (string)i["owner"]! == "Enemy")["id"]!.ToString();
            JsonArray counter = r["layout"]!["islands"]!.AsArray().Single(i => (string)i!["id"]! == keep)!["counter"]!.AsArray();
            (int x, int y, int w, int h) = ((int)(float)counter[0]!, (int)(float)counter[1]!, (int)(float)counter[2]!, (int)(float)counter[3]!);

            // A base's box holds the counter (74 × 40 at its scale) and the wider capture bar (110 × 14) under it.
            float scale = w / 110f;
            int left = x + (int)(18f * scale), right = x + (int)(92f * scale), bottom = y + (int)(40f * scale);
            int red = 0, white = 0, all = 0;
            for (int py = y + 3; py < bottom - 3; py++)
                for (int px = left + 3; px < right - 3; px++)
                {
                    Color c = picture[px, py];
                    all++;
                    if (CounterRed(c)) red++;
                    else if (White(c)) white++;
                }
            Assert.True(red > all * 0.4f && white > all * 0.03f,
                $"the {keep} counter at [{x}, {y}, {w}, {h}]: {red} red and {white} white of {all} pixels");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
