/*
 * Tests the level generator as a function from seed, difficulty, candidate number and optional
 * pressure to level JSON. The text is compared directly for repeatability, or parsed back into a
 * LevelDefinition to look at the map, the armies and the tuning. A sweep over many seeds then
 * judges the output as a whole, by shares and variety and not by exact maps. LevelFootprint, which
 * the pressure test uses to tell whether two maps are the same, gets its own test at the end.
 */
using Varnhold.Enums;
using Varnhold.Generator;
using Varnhold.Level;

namespace Varnhold.Tests.Level;

/// <summary>The generator's candidates: the same for the same seed, different across seeds, and mostly playable maps of every kind.</summary>
public class LevelGeneratorTests
{
    /// <summary>
    /// Repeatability is checked on the raw text, so even a change in formatting between two calls
    /// would fail. Changing the candidate number or the seed by one must change the text.
    /// </summary>
    [Theory]
    [InlineData(GeneratorDifficulty.Easy)]
    [InlineData(GeneratorDifficulty.Normal)]
    [InlineData(GeneratorDifficulty.Hard)]
    public void ASeedAndCandidateAlwaysDrawTheSameLevelAndOthersDrawAnother(GeneratorDifficulty difficulty)
    {
        string a = LevelGenerator.Candidate(7, difficulty, 3);
        Assert.Equal(a, LevelGenerator.Candidate(7, difficulty, 3));
        Assert.NotEqual(a, LevelGenerator.Candidate(7, difficulty, 4));
        Assert.NotEqual(a, LevelGenerator.Candidate(8, difficulty, 3));
    }

    /// <summary>
    /// Each step of pressure adds one enemy soldier and takes half a second off the opponent's
    /// delay: 2 gives +2 and -1, and -1 gives -1 and +0.5. Pressure 9 gives only +4 and -2, the
    /// effect of four steps, which shows the upper bound.
    /// </summary>
    [Theory]
    [InlineData(2, 2, -1f)]
    [InlineData(-1, -1, 0.5f)]
    [InlineData(9, 4, -2f)] // leaning stops at its bound
    public void PressureLeansTheOpponentButKeepsTheMap(int pressure, int moreSoldiers, float moreDelay)
    {
        LevelDefinition plain = LevelFileReader.Parse(LevelGenerator.Candidate(11, GeneratorDifficulty.Normal, 2), "a");
        LevelDefinition leaned = LevelFileReader.Parse(LevelGenerator.Candidate(11, GeneratorDifficulty.Normal, 2, pressure), "b");
        Assert.Equal(LevelFootprint.Of(plain), LevelFootprint.Of(leaned));
        Assert.Equal(plain.EnemyArmy + moreSoldiers, leaned.EnemyArmy);
        // The last argument is a precision of three decimals, which absorbs float rounding and the
        // trip through text.
        Assert.Equal(plain.Tuning.AiDelay + moreDelay, leaned.Tuning.AiDelay, 3);
        Assert.Equal(plain.AllyArmy, leaned.AllyArmy);
    }

    /// <summary>
    /// Tries 20 seeds with 3 candidates each, 60 per difficulty. Candidates that cannot be read or
    /// are not connected are skipped, not failed, but at least half must remain.
    /// </summary>
    [Theory]
    [InlineData(GeneratorDifficulty.Easy)]
    [InlineData(GeneratorDifficulty.Normal)]
    [InlineData(GeneratorDifficulty.Hard)]
    public void MostCandidatesAreFairMapsAndTheKindsRangeFromLinesToWideFields(GeneratorDifficulty difficulty)
    {
        int playable = 0, wide = 0, tried = 0;
        var sizes = new List<int>();
        for (int seed = 1; seed <= 20; seed++)
        for (int c = 0; c < 3; c++)
        {
            tried++;
            string text = LevelGenerator.Candidate(seed, difficulty, c);
            // A null result means the candidate was refused. The null test must come before
            // Connected, which needs a level; the reason is discarded because only the share
            // matters.
            LevelDefinition? level = LevelGenerator.Read(text, "candidate", out _);
            if (level is null || !LevelGenerator.Connected(level)) continue;
            playable++;
            sizes.Add(level.Islands.Count);
            // Islands share a column only when their X values are exactly equal, and rows work the
            // same way with Z. Six columns by three rows counts as wide; five by five does not.
            int columns = level.Islands.Select(i => i.X).Distinct().Count();
            int rows = level.Islands.Select(i => i.Z).Distinct().Count();
            if (columns >= 5 && rows < columns) wide++;
            // Each side's army stands on its base, the opponent's the farthest island.
            IslandDefinition keep = level.Islands.Last(i => i.Owner == SoldierType.Enemy);
            Assert.True(keep.IsBase && keep.Z == level.Islands.Max(i => i.Z), text);
            // Single also fails the test if the player owns no island or more than one.
            Assert.Equal(level.AllyArmy, level.Islands.Single(i => i.Owner == SoldierType.Ally).Soldiers);
        }
        // This must stay ahead of the size checks: with nothing playable the list would be empty
        // and Min would throw instead of giving this message.
        Assert.True(playable * 2 >= tried, playable + " of " + tried + " candidates are playable maps");
        Assert.True(wide > 0, "no wide field among " + playable + " maps");
        Assert.InRange(sizes.Min(), LevelGenerator.MIN_ISLANDS, LevelGenerator.MAX_ISLANDS);
        Assert.InRange(sizes.Max(), LevelGenerator.MIN_ISLANDS, LevelGenerator.MAX_ISLANDS);
        Assert.True(sizes.Distinct().Count() >= 5, "sizes: " + string.Join(", ", sizes.Distinct()));
    }

    [Theory]
    [InlineData(0, 0, 1, 1, true)]      // the same map moved
    [InlineData(7, -3, -1, 1, true)]    // moved and mirrored left to right
    [InlineData(0, 5, 1, -1, true)]     // turned end over end
    [InlineData(0, 0, 1, 1, false)]     // one island a different size
    public void AMapMovedOrMirroredHasTheSameFootprintAndAnotherSizeDoesNot(float dx, float dz, int sx, int sz, bool same)
    {
        // The middle island stands off the axis at x = 20, so mirroring left to right really
        // changes the coordinates.
        LevelDefinition a = LevelFileReader.Parse(LevelText.Of(
            "{\"id\": \"home\", \"x\": 0, \"z\": 0, \"owner\": \"Ally\", \"soldiers\": 2}," +
            "{\"id\": \"mid\", \"x\": 20, \"z\": 20, \"owner\": \"Unbiased\", \"soldiers\": 3}," +
            "{\"id\": \"keep\", \"x\": 0, \"z\": 40, \"size\": 1.2, \"owner\": \"Enemy\", \"soldiers\": 2, \"base\": true}"), "a");
        string size = same ? "1.2" : "1.3";
        // Mirrors first and then moves: with sx -1 and dx 7, x = 20 becomes -13.
        string Island(string id, float x, float z, string extra) =>
            "{\"id\": \"" + id + "\", \"x\": " + (x * sx + dx) + ", \"z\": " + (z * sz + dz) + extra + "}";
        // The islands come in another order, with the owners swapped and the middle one emptied,
        // so a match shows that the footprint depends on none of these.
        LevelDefinition b = LevelFileReader.Parse(LevelText.Of(
            Island("keep", 0, 40, ", \"size\": " + size + ", \"owner\": \"Ally\", \"soldiers\": 2") + "," +
            Island("home", 0, 0, ", \"owner\": \"Enemy\", \"soldiers\": 2") + "," +
            Island("mid", 20, 20, ", \"owner\": \"Empty\"")), "b");
        Assert.Equal(same, LevelFootprint.Of(a) == LevelFootprint.Of(b));
    }
}
