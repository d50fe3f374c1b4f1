using Varnhold.App;
using Varnhold.Level;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests;

/// <summary>
/// The shipped levels against the bot: it wins every one through the player's own swipes, and
/// a player who taps to play and then never moves wins none of them, so no level plays itself.
/// </summary>
public class AutoplayTests
{
    /// <summary>Game seconds a bot's run may take; the longest level takes well under a minute.</summary>
    private const double BOT_SECONDS = 240;

    /// <summary>Game seconds the idle player is watched: long after the opponent has reached the player's island on every level.</summary>
    private const double IDLE_SECONDS = 120;

    private static LevelCatalog Shipped() =>
        LevelCatalog.Load(ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory));

    public static IEnumerable<object[]> Levels()
    {
        LevelCatalog catalog = Shipped();
        for (int i = 1; i <= catalog.LevelCount; i++) yield return new object[] { i };
    }

    private static AutoplayResult Play(int level, bool idle, double seconds)
    {
        string dir = Path.Combine(Path.GetTempPath(), "varnhold-app-tests", Guid.NewGuid().ToString("N"));
        try
        {
            return AutoplayVerb.PlayLevel(Shipped(), level, null, new AutoplaySettings(dir, 1, 540, 960, seconds, idle));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static string Describe(AutoplayResult r) =>
        r.Outcome + " after " + r.Seconds.ToString("0.0") + " s: " +
        string.Join(", ", r.Moves.Select(m => m.From + "->" + m.To + (m.Accepted ? "" : " (refused)")));

    [Fact]
    public void FifteenLevelsShip()
    {
        Assert.True(Shipped().LevelCount >= 15, "the build list holds " + Shipped().LevelCount + " levels");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheBotWinsTheLevel(int level)
    {
        AutoplayResult r = Play(level, idle: false, BOT_SECONDS);
        Assert.True(r.Outcome == AutoplayResult.WIN, "level " + level + ": " + Describe(r));
        // No level falls to a single order: the first move never reaches the opponent's army strong enough.
        Assert.True(r.AcceptedMoves >= 2, "level " + level + " was won with " + r.AcceptedMoves + " moves");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void APlayerWhoNeverMovesDoesNotWin(int level)
    {
        AutoplayResult r = Play(level, idle: true, IDLE_SECONDS);
        Assert.NotEqual(AutoplayResult.WIN, r.Outcome);
        Assert.Empty(r.Moves);
    }
}
