using Varnhold.Platform.Core;

namespace Varnhold.Tests.Desktop;

/// <summary>Double speed runs two whole frames per picture: the same game as at normal speed, only sooner.</summary>
public class FastMarchTests
{
    private static readonly string[] LINE = { "c 0 0 Ally", "f 0 30 Empty", "k 0 -30 Enemy" };

    private static BuiltLevel Ordered()
    {
        var level = new BuiltLevel(BuiltLevel.Json(LINE, allies: 3, enemies: 2));
        level.Swipe(0f); // a march under way, and the opponent deciding on its own clock
        return level;
    }

    [Fact]
    public void The_state_after_the_same_frames_is_the_same_at_double_speed()
    {
        const int PICTURES = 300;
        float step = 1f / 60f;
        using BuiltLevel normal = Ordered();
        using BuiltLevel fast = Ordered();
        fast.Engine.FastToggled = true;

        for (int i = 0; i < PICTURES; i++) fast.Engine.RunDrawnFrame(step);
        for (int i = 0; i < PICTURES; i++)
        {
            normal.Engine.RunDrawnFrame(step);
            if (i == PICTURES / 2 - 1) Assert.NotEqual(fast.Engine.StateHash(), normal.Engine.StateHash()); // the fast game is ahead
        }
        for (int i = 0; i < PICTURES; i++) normal.Engine.RunDrawnFrame(step);

        Assert.Equal(normal.Engine.Time.FrameCount, fast.Engine.Time.FrameCount);
        Assert.Equal(normal.Engine.Time.TimeAsDouble, fast.Engine.Time.TimeAsDouble);
        Assert.Equal(normal.Engine.StateHash(), fast.Engine.StateHash());
    }

    [Theory]
    [InlineData(false, false, false, 1)]
    [InlineData(true, false, false, 2)]
    [InlineData(false, true, false, 2)]
    [InlineData(true, true, true, 1)] // a paused game steps nothing, fast or not
    public void Holding_or_the_toggle_gives_two_frames_a_picture_except_while_paused(bool held, bool toggled, bool paused, int frames)
    {
        using var engine = new Engine(new EngineOptions());
        engine.FastHeld = held;
        engine.FastToggled = toggled;
        engine.Paused = paused;
        Assert.Equal(frames, engine.FramesPerDraw);
    }
}
