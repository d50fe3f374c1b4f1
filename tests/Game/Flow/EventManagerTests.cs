/*
 * Checks what EventManager hands to the engine's analytics: level events with status and name,
 * nothing while analytics is off, and one session time on quitting. Each test has its own
 * EngineFixture, and looks at the events in memory and, in the first two tests, at the file in the
 * fixture's data folder as well. EventManager is reached through its Instance, so the fixture must
 * be made before anything is sent.
 */
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;
using Zorvane;

namespace Varnhold.Tests.Flow;

public sealed class EventManagerTests
{
    private static string AnalyticsFile(EngineFixture fx) => Path.Combine(fx.DataDir, AnalyticsSink.FILE_NAME);

    [Theory]
    [InlineData("start", 7, "Level 7")]
    [InlineData("fail", 7, "Level 7")]
    [InlineData("complete", 12, "Level 12")]
    [InlineData("start", 1, "Level 1")]
    public void Level_events_carry_their_status_and_the_build_index(string status, int level, string name)
    {
        using var fx = new EngineFixture();

        Send(status, level);

        AnalyticsEvent e = Assert.Single(fx.Engine.Analytics.Events);
        Assert.Equal(("progression", status, name), (e.Kind, e.Status, e.Name));
        // Single also proves that one call writes exactly one line to the file.
        string line = Assert.Single(File.ReadAllLines(AnalyticsFile(fx)));
        Assert.Contains("\"Status\":\"" + status + "\"", line);
        Assert.Contains("\"Name\":\"" + name + "\"", line);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("fail")]
    [InlineData("complete")]
    [InlineData("session")]
    public void Nothing_is_sent_while_the_sdk_is_not_initialised(string kind)
    {
        using var fx = new EngineFixture(analytics: false);

        if (kind == "session") EventManager.Instance.SendSessionTimeEvent();
        else Send(kind, 3);

        Assert.Empty(fx.Engine.Analytics.Events);
        Assert.False(File.Exists(AnalyticsFile(fx)));
    }

    [Fact]
    public void Quitting_sends_one_session_time_with_the_seconds_played()
    {
        using var fx = new EngineFixture();
        // The test never calls EventManager itself here: the session time has to come out of
        // quitting with a LevelManager in the scene.
        fx.Engine.Scenes.LoadSceneNow("start", _ => new GameObject("LevelManager").AddComponent<LevelManager>());
        fx.Engine.RunSeconds(1.5f);
        // Taken before quitting, as this is the value the event must carry.
        float now = fx.Engine.Time.Time;

        fx.Engine.Quit();
        // The second call must add nothing, or Single below fails.
        fx.Engine.Quit();

        AnalyticsEvent e = Assert.Single(fx.Engine.Analytics.Events);
        Assert.Equal(("design", "SessionTime"), (e.Kind, e.Name));
        Assert.Equal(now, e.Value!.Value, 5);
        Assert.True(now >= 1.5f - 1e-4f);
    }

    private static void Send(string status, int level)
    {
        switch (status)
        {
            case "start": EventManager.Instance.SendLevelStartEvent(level); break;
            case "fail": EventManager.Instance.SendLevelFailEvent(level); break;
            case "complete": EventManager.Instance.SendLevelCompleteEvent(level); break;
            // A mistyped status has to throw, because a silent return would let the test that
            // expects no events pass.
            default: throw new ArgumentOutOfRangeException(nameof(status));
        }
    }
}
