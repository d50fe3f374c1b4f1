using Varnhold.Platform.Services;

namespace Varnhold.Tests.Core;

public class KeyboardInputTests
{
    /// <summary>A source that reports held keys and the presses it saw, as a real keyboard's events do.</summary>
    private sealed class Source : IKeySource
    {
        public readonly HashSet<Key> Down = new();
        public readonly HashSet<Key> Pressed = new();

        public void Sample(ISet<Key> down, ISet<Key> pressed)
        {
            down.UnionWith(Down);
            pressed.UnionWith(Pressed);
            Pressed.Clear();
        }
    }

    // Per frame: keys held, keys the source says went down; then whether W counts as pressed and as held.
    [Theory]
    [InlineData("W|W|-", "", "True,False,False", "True,True,False")]   // held two frames: pressed once
    [InlineData("-|-", "W|", "True,False", "False,False")]             // down and up between two frames: still a press
    [InlineData("W|-|W", "", "True,False,True", "True,False,True")]    // let go and pressed again
    public void A_key_is_pressed_in_the_frame_it_goes_down_and_a_stroke_between_frames_is_kept(string held, string strokes, string pressed, string down)
    {
        var source = new Source();
        var keys = new KeyboardInput();
        string[] heldFrames = held.Split('|');
        string[] strokeFrames = strokes.Split('|');
        var seenPressed = new List<bool>();
        var seenDown = new List<bool>();

        for (int i = 0; i < heldFrames.Length; i++)
        {
            source.Down.Clear();
            if (heldFrames[i] == "W") source.Down.Add(Key.W);
            if (i < strokeFrames.Length && strokeFrames[i] == "W") source.Pressed.Add(Key.W);
            keys.Read(source);
            seenPressed.Add(keys.WasPressed(Key.W));
            seenDown.Add(keys.IsDown(Key.W));
        }

        Assert.Equal(pressed, string.Join(",", seenPressed));
        Assert.Equal(down, string.Join(",", seenDown));
    }

    [Fact]
    public void The_engine_reads_the_keys_and_runs_its_input_listeners_also_while_paused_and_a_failing_one_is_logged()
    {
        using var f = new EngineFixture();
        var scripted = new ScriptedKeys();
        f.Engine.KeySource = scripted;
        var seen = new List<string>();
        f.Engine.InputRead += () => seen.Add(f.Engine.Keys.WasPressed(Key.Escape) + "/" + f.Engine.Time.FrameCount);
        f.Engine.InputRead += () => throw new InvalidOperationException("broken listener");
        f.Engine.Paused = true;

        scripted.Tap(Key.Escape);
        f.Frames(2);

        Assert.Equal(new[] { "True/0", "False/0" }, seen);
        Assert.Equal(2, f.Engine.Log.Memory.Lines.Count(l => l.StartsWith("InvalidOperationException: broken listener in a key handler")));
    }
}
