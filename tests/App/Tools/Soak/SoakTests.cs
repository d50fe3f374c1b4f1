using Varnhold.App;
using Varnhold.Level;
using Xunit.Abstractions;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests.Soak;

/// <summary>
/// The bot plays every level again and again on one engine. The short form runs in every test
/// run; VARNHOLD_SOAK_CYCLES=N sets a longer one (docs/reliability.md).
/// </summary>
public class SoakTests : IDisposable
{
    private const int SHORT_CYCLES = 4;

    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "varnhold-soak", Guid.NewGuid().ToString("N"));

    public SoakTests(ITestOutputHelper output) => _output = output;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Cycles_of_every_level_log_no_error_hold_their_memory_and_leave_nothing_running_on_a_replaced_scene()
    {
        int cycles = int.TryParse(Environment.GetEnvironmentVariable("VARNHOLD_SOAK_CYCLES"), out int n) && n > 0 ? n : SHORT_CYCLES;
        string content = ContentFolder.Locate() ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        var soak = new SoakRun(LevelCatalog.Load(content), _dir);
        SoakRun.Result r = soak.Run(cycles, (cycle, bytes) => { if (bytes >= 0) _output.WriteLine("cycle " + cycle + ": " + bytes + " bytes"); });
        _output.WriteLine(r.ToString() + " growth " + r.Growth.ToString("P2"));

        Assert.True(r.Errors == 0, r.Errors + " error lines, the first: " + r.FirstError);
        Assert.Equal(0, r.RoutinesStoppedWithOwnerGone);
        Assert.True(r.LevelsPlayed == cycles * LevelCatalog.Load(content).LevelCount && r.Wins > 0, r.ToString());
        // The cut cycles really did replace scenes with work still pending on them.
        if (cycles >= 2) Assert.True(r.Cut > 0 && r.PendingAtLoad > 0, r.ToString());
        Assert.True(r.Growth < 0.05, "memory grew " + r.Growth.ToString("P2") + " from cycle " + SoakRun.BaselineCycle(cycles) + " to " + cycles + ": " + r);
    }
}
