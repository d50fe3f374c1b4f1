/*
 * Checks how SimulationScript.Parse reads a script, and the exact text of the ScriptException it
 * throws for a bad one. One test reads a sound script. The others feed in broken steps, wrapped by
 * a helper into a small script, or broken whole scripts, and compare the entire message, so its
 * wording, line and position are all fixed here.
 */
using Varnhold.App;

namespace Varnhold.Tests;

public class SimulationScriptTests
{
    private static string Script(string secondStep) => "{\"steps\": [\n  {\"at\": 0.5, \"do\": \"play\"},\n  " + secondStep + "\n]}";

    [Fact]
    public void A_script_reads_into_timed_steps_with_their_fields()
    {
        SimulationScript s = SimulationScript.Parse(
            "{\"screen\": [720, 1280], \"steps\": [{\"at\": 0.5, \"do\": \"play\"}, {\"at\": 1, \"do\": \"swipe\", \"angle\": -45}," +
            " {\"at\": 2, \"do\": \"press\", \"x\": 10, \"y\": 20}, {\"at\": 9, \"do\": \"button\", \"name\": \"next\"}]}", "s.json");

        Assert.Equal((720, 1280), (s.ScreenWidth, s.ScreenHeight));
        Assert.Equal(new[] { "play", "swipe", "press", "button" }, s.Steps.Select(x => x.Do));
        Assert.Equal((1.0, -45f), (s.Steps[1].At, s.Steps[1].Angle));
        Assert.Equal((10f, 20f), (s.Steps[2].X, s.Steps[2].Y));
        Assert.Equal("next", s.Steps[3].Name);
    }

    /// <summary>
    /// Positions count from 1 and point at the offending value, not its key: in the "jump" case the
    /// value's quote is character 17 of the step, plus two spaces of indent, giving 19. A missing
    /// key has no value, so the step's own brace is reported.
    /// </summary>
    [Theory]
    [InlineData("{\"at\": 1, \"do\": \"jump\"}", "s.json: line 3, position 19: steps[1].do: unknown step \"jump\" (steps: play, swipe, press, drag, release, tap, button)")]
    [InlineData("{\"at\": 1, \"do\": \"swipe\"}", "s.json: line 3, position 3: steps[1]: missing \"angle\" for a swipe step")]
    [InlineData("{\"do\": \"tap\", \"x\": 1, \"y\": 2}", "s.json: line 3, position 3: steps[1]: missing \"at\" for a tap step")]
    [InlineData("{\"at\": 0.2, \"do\": \"play\"}", "s.json: line 3, position 10: steps[1].at: goes back in time: 0.2 comes after 0.5")]
    [InlineData("{\"at\": 1, \"do\": \"play\", \"x\": 3}", "s.json: line 3, position 32: steps[1].x: unknown key for a play step")]
    [InlineData("{\"at\": \"1\", \"do\": \"play\"}", "s.json: line 3, position 10: steps[1].at: must be a finite number")]
    [InlineData("{\"at\": 1, \"do\": \"button\", \"name\": \"quit\"}", "s.json: line 3, position 37: steps[1].name: must be one of play, next, retry, levels")]
    public void A_broken_step_is_refused_with_its_line_and_position(string step, string message)
    {
        var e = Assert.Throws<ScriptException>(() => SimulationScript.Parse(Script(step), "s.json"));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// These texts are parsed as they stand, on one line. The [540] case has no steps either, yet
    /// the message expected is the one about the screen.
    /// </summary>
    [Theory]
    [InlineData("{\"steps\": [], \"speed\": 2}", "s.json: line 1, position 24: speed: unknown key (a script has \"screen\", \"interface\" and \"steps\")")]
    [InlineData("{\"steps\": [], \"interface\": 3}", "s.json: line 1, position 28: interface: must be a number from 0.5 to 2")]
    [InlineData("{\"screen\": [540]}", "s.json: line 1, position 12: screen: must be [width, height] in whole pixels above 0")]
    [InlineData("{\"steps\": [}", "s.json: line 1, position 12: not valid JSON")]
    public void A_broken_script_is_refused_with_its_line_and_position(string text, string message)
    {
        var e = Assert.Throws<ScriptException>(() => SimulationScript.Parse(text, "s.json"));
        Assert.Equal(message, e.Message);
    }
}
