using System.Globalization;
using CsCheck;
using Varnhold.Level;
using Xunit.Abstractions;

namespace Varnhold.Tests.Armies;

/// <summary>
/// Every order arrives: over generated pairs of neighbouring islands (any of the eight rays, any
/// distance and offset to the side the rules allow, any sizes), any army up to the formation's
/// 45, a leader grown as recruits grow it, any flagstone gap, laying height and soldier speed,
/// and the seed, the order is carried out and the whole army stands on the target island, every
/// soldier stopped at its spot, within the walk's length at the slowest heading plus the laying
/// and <see cref="ArrivalCase.MARGIN"/> seconds. Cases run side by side, one engine per thread.
/// VARNHOLD_ARRIVAL_CASES sets how many per side (default 60), VARNHOLD_ARRIVAL_SEED replays a
/// seed CsCheck printed. A failure prints the shrunk case as a level file and a fixture row.
/// </summary>
public class ArrivalPropertyTests(ITestOutputHelper output)
{
    private static int Cases => int.TryParse(Environment.GetEnvironmentVariable("VARNHOLD_ARRIVAL_CASES"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 60;

    private static string? Seed => Environment.GetEnvironmentVariable("VARNHOLD_ARRIVAL_SEED") is { Length: > 0 } s ? s : null;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_order_arrives_in_time_with_the_whole_army_on_the_island(bool enemy)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        ArrivalCases.Any(enemy).Sample(c =>
        {
            ArrivalOutcome outcome = ArrivalRun.Play(c, c.Level()!);
            if (!outcome.Ok) throw new Exception(outcome.ToString());
        }, seed: Seed, iter: Cases, threads: Environment.ProcessorCount, print: Describe);
        output.WriteLine(Cases + " cases in " + started.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture) + " s");
    }

    /// <summary>Kept cases: each a small level of the two islands ("from" holds the army, "to" is the target) with the leader's growth and the seed.</summary>
    [Theory]
    // The layout the shipped levels once had, rows 22 apart: a grown army sent along the diagonal.
    [InlineData("rows-22-diagonal.json", 2.6f, 1)]
    [InlineData("rows-22-diagonal.json", 5f, 2)]
    [InlineData("rows-22-diagonal-enemy.json", 5f, 1)]
    // Shrunk from long runs: a soldier at the floor's corner beside where the road leaves it.
    [InlineData("beside-the-road-start.json", 1f, 651)]
    [InlineData("beside-the-road-start-enemy.json", 4.6f, 756)]
    // A fast crowd at the road's start pushes one soldier into the water.
    [InlineData("pushed-off-beside-the-road-enemy.json", 2f, 383)]
    [InlineData("pushed-off-beside-the-road.json", 2.8f, 469)]
    // Two soldiers whose spots lay each behind the other met face to face and pushed for ever.
    [InlineData("face-to-face-at-the-spots.json", 1.8f, 154)]
    public void Kept_cases_arrive(string file, float leaderScale, int seed)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Armies", "Arrivals", file);
        LevelDefinition level = LevelFileReader.Parse(File.ReadAllText(path), file);
        LevelRules.Check(level);
        ArrivalCase c = ArrivalCase.From(level, leaderScale, seed);
        ArrivalOutcome outcome = ArrivalRun.Play(c, level);
        Assert.True(outcome.Ok, c + ": " + outcome);
    }

    /// <summary>
    /// The old layout itself, rows 22 apart (less its two hill islands, which a neighbour ray of
    /// the other side's hill met exactly at a corner), played as a player would: the army takes the
    /// neutral island on the diagonal, grows with its recruits, and goes on along the other
    /// diagonal to the middle island; each order is carried out and every soldier that walks
    /// stands still on the island it was sent to.
    /// </summary>
    [Fact]
    public void On_the_old_layout_a_grown_army_arrives_along_both_diagonals()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "Armies", "Arrivals", "rows-22-two-fronts.json");
        using var level = new BuiltLevel(File.ReadAllText(path));
        LevelRules.Check(level.Level);
        foreach ((string from, string to) in new[] { ("home", "right"), ("right", "middle") })
        {
            Varnhold.Managers.IslandManager islands = level.Islands;
            float angle = islands.IslandData.GetIslandSubscriptionData(level.Floor(from))!.SubscriptionList
                .First(s => ReferenceEquals(s.Island, level.Floor(to))).Angle;
            Assert.True(angle % 90f != 0f, from + " -> " + to + " is not a diagonal");
            islands.UpdateTargetIslandMaterial(angle);
            islands.BuildRoadOrMoveArmy(angle, Varnhold.Enums.SoldierType.Ally, level.Army.AllyControlList.Count, level.Army);
            Assert.True(level.Army.IsArmyMoving, from + " -> " + to + " was refused");
            level.Seconds(10f);
            Assert.False(level.Army.IsArmyMoving, from + " -> " + to + ": the army never arrived");
            IslandDefinition island = level.Level.FindIsland(to)!;
            float half = LevelGeometry.HalfSide(island);
            foreach (Varnhold.Soldier.AllyControl s in level.Army.AllyControlList.Where(s => s.GameObject.ActiveSelf))
            {
                System.Numerics.Vector3 p = s.Transform.Position;
                Assert.False(s.IsMovementActive, from + " -> " + to + ": " + s.GameObject.Name + " still walking at " + p);
                Assert.True(MathF.Abs(p.X - island.X) <= half && MathF.Abs(p.Z - island.Z) <= half && MathF.Abs(p.Y) < 0.1f,
                    from + " -> " + to + ": " + s.GameObject.Name + " at " + p);
            }
        }
        Assert.True(level.Army.MainCharacter!.Transform.LocalScale.Y > 1.5f, "the army did not grow");
    }

    private static string Describe(ArrivalCase c) =>
        c + "\nkeep it as Armies/Arrivals/<name>.json with [InlineData(\"<name>.json\", " +
        c.LeaderScale.ToString("0.###", CultureInfo.InvariantCulture) + "f, " + c.Seed + ")]:\n" + c.Json();
}
