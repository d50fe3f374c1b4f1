/*
 * Feeds whole, cut, random and generated save files to the launch and to the parser. Most tests go
 * through Launch, which empties the data folder, writes the given bytes, restarts the fixture and
 * reports whether the file was set aside, checking the log and the folder on the way.
 * AssertDefaults and AssertInRange then examine the state reached through the fixture and the
 * static CoinManager.Instance. The round-trip tests work the other way, from generated records to
 * text or disk and back.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Tests.Flow;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// Whatever the save file holds, the launch goes on: no uncaught failure, nothing loaded out of
/// range, and a file the game cannot read is set aside once, byte for byte, never to be
/// overwritten. What the game writes, it reads back the same.
/// </summary>
public class BadSaveFileTests
{
    /// <summary>
    /// The number of levels each fixture is given, and so the upper bound for a level index: a
    /// saved level of 6 lies past the end.
    /// </summary>
    private const int LEVELS = 5;

    [Fact]
    public void The_real_save_file_cut_at_every_byte_is_set_aside_whole_and_the_launch_starts_afresh()
    {
        byte[] real;
        // The first run is disposed before the second fixture is made; only its save bytes are
        // carried over.
        using (var first = new LaunchFixture(LEVELS))
        {
            first.Launch();
            first.Levels.LoadNextScene();
            first.Step();
            CoinManager.Instance.CoinAmount = 12.5f;
            first.Levels.DidRoadIsBeingUsedFeedbackIsShown = true;
            first.Levels.SaveGame();
            real = File.ReadAllBytes(first.SavePath);
        }

        using var f = new LaunchFixture(LEVELS);
        // Starts at 0, the empty file, and stops one byte short of the whole. Each piece lacks at
        // least the closing brace, so none is a complete record.
        for (int cut = 0; cut < real.Length; cut++)
        {
            byte[] piece = real[..cut];
            Launch(f, piece, out bool setAside);
            Assert.True(setAside, "a save cut to " + cut + " bytes was read");
            AssertDefaults(f);
        }
        // The uncut file is the control: without it, a launch that set every file aside would pass
        // the loop.
        Launch(f, real, out bool wholeSetAside);
        Assert.False(wholeSetAside);
        Assert.Equal(12.5f, CoinManager.Instance.CoinAmount);
        Assert.Equal(3, f.ActiveIndex);
    }

    [Fact]
    public void Random_bytes_never_stop_the_launch_nor_load_anything_out_of_range()
    {
        using var f = new LaunchFixture(LEVELS);
        // Lengths run from 0 to 400 bytes. Samples run on one thread because they share the
        // fixture's folder and the static managers.
        Gen.Byte.Array[0, 400].Sample(bytes =>
        {
            Launch(f, bytes, out bool setAside);
            Assert.True(setAside);
            AssertDefaults(f);
        }, iter: 300, threads: 1);
    }

    [Fact]
    public void Any_mix_of_keys_and_values_loads_exactly_what_a_good_file_says_and_sets_every_other_file_aside()
    {
        using var f = new LaunchFixture(LEVELS);
        SaveRecords.File.Sample(file =>
        {
            byte[] bytes = Encoding.UTF8.GetBytes(file.Text);
            Launch(f, bytes, out bool setAside);
            // Checked before the early return below, so files that were set aside must leave the
            // state in range too.
            AssertInRange(f);
            Assert.Equal(!file.Valid, setAside);
            if (!file.Valid) return;
            // The values are in the record's key order: coin, levelText, lastLevelPlayed,
            // roadFeedback, armyFeedback, didLastLevelReached. They are parsed with the invariant
            // culture, so a decimal point reads the same on a machine set to another language.
            Assert.Equal(double.Parse(file.Values[0], CultureInfo.InvariantCulture), CoinManager.Instance.CoinAmount);
            Assert.Equal(int.Parse(file.Values[1], CultureInfo.InvariantCulture), f.Levels.LevelText);
            int saved = int.Parse(file.Values[2], CultureInfo.InvariantCulture);
            // A saved level outside 1 to 5 is still a valid file, but its exact landing place is
            // left to the range check above.
            if (saved >= 1 && saved <= LEVELS) Assert.Equal(saved, f.ActiveIndex);
            Assert.Equal(file.Values[3] == "true", f.Levels.DidRoadIsBeingUsedFeedbackIsShown);
            Assert.Equal(file.Values[4] == "true", f.Levels.DidArmyMovingFeedbackIsShown);
            // A saved level past the end counts as having reached the last one: 6 gives true even
            // where the file says false.
            Assert.Equal(file.Values[5] == "true" || saved > LEVELS, f.Levels.DidLastLevelReached);
        }, iter: 1500, threads: 1, print: file => file.Text);
    }

    /// <summary>
    /// The full records each break one rule: a key given twice, negative coins, a level text below
    /// 1, a whole number one above the largest long, and a total too large for a double.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\uFEFF")]
    [InlineData("   \n")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("{\"coin\":35,\"coin\":36,\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}")]
    [InlineData("{\"coin\":-35,\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}")]
    [InlineData("{\"coin\":35,\"levelText\":0,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}")]
    [InlineData("{\"coin\":35,\"levelText\":9223372036854775808,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}")]
    [InlineData("{\"coin\":1e400,\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}")]
    public void An_unreadable_file_is_set_aside_once_and_nothing_is_ever_saved_over_it(string text)
    {
        using var f = new LaunchFixture(LEVELS);
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        Launch(f, bytes, out bool setAside);
        Assert.True(setAside);
        string aside = f.SavePath + GameDataFile.UNREADABLE_SUFFIX;

        // The next win saves afresh; later runs read that save and leave the set-aside file alone.
        CoinManager.Instance.CoinAmount = 7f;
        // The set-aside file has left the save's path free, so this save creates a new file there.
        f.Levels.SaveGame();
        Assert.True(f.Levels.Saver.LastSaveSucceeded);
        f.Restart();
        f.Launch();
        Assert.Equal(7f, CoinManager.Instance.CoinAmount);
        // Compared after a save and a second launch, either of which might have replaced it.
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        // Exactly these two names: neither a temporary file nor a second set-aside copy may be
        // left.
        Assert.Equal(new[] { "GameData.json", "GameData.json.unreadable" }, Directory.GetFiles(f.DataDir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_byte_order_mark_before_a_good_record_is_no_damage()
    {
        using var f = new LaunchFixture(LEVELS);
        // The mark is encoded as the three bytes EF BB BF ahead of the record. On its own, as in
        // the theory above, it is still an unreadable file.
        Launch(f, Encoding.UTF8.GetBytes("\uFEFF{\"coin\":35,\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}"), out bool setAside);
        Assert.False(setAside);
        Assert.Equal(35f, CoinManager.Instance.CoinAmount);
        Assert.Equal(4, f.ActiveIndex);
    }

    [Fact]
    public void Every_record_the_game_writes_reads_back_the_same_bit_for_bit()
    {
        // Works on text alone, with no fixture or shared state, so it needs no limit on threads.
        SaveRecords.Record.Sample(r =>
        {
            string text = GameDataFile.ToJson(r);
            Assert.DoesNotContain('\n', text);
            Assert.DoesNotContain(' ', text);
            GameData back = GameDataFile.Parse(text);
            // Negative zero equals 0, so it is expected back as plain zero. Other totals are
            // compared by their bits, which leaves no room for rounding in the text.
            Assert.Equal(BitConverter.DoubleToInt64Bits(r.coin == 0 ? 0 : r.coin), BitConverter.DoubleToInt64Bits(back.coin));
            Assert.Equal((r.levelText, r.lastLevelPlayed, r.roadFeedback, r.armyFeedback, r.didLastLevelReached),
                (back.levelText, back.lastLevelPlayed, back.roadFeedback, back.armyFeedback, back.didLastLevelReached));
            // Each key must be found further on than the one before. A missing key gives -1, which
            // is never greater than the last position, so it fails as well.
            int at = -1;
            foreach (string key in SaveRecords.Keys)
            {
                int next = text.IndexOf("\"" + key + "\":", StringComparison.Ordinal);
                Assert.True(next > at, key + " out of order in " + text);
                at = next;
            }
        }, iter: 20_000, print: r => GameDataFile.ToJson(r));
    }

    [Fact]
    public void Saved_records_read_back_the_same_through_the_disk_and_the_launch()
    {
        using var f = new LaunchFixture(LEVELS);
        SaveRecords.Record.Sample(r =>
        {
            // Written straight to the save path rather than through SaveGame, so generated values
            // reach the disk without having to be played for.
            GameDataFile.Write(f.SavePath, GameDataFile.ToJson(r));
            Assert.Empty(GameDataFile.Temporaries(f.SavePath));
            f.Restart();
            f.Launch();
            Assert.Equal(r.coin, CoinManager.Instance.CoinAmount);
            Assert.Equal(r.levelText, f.Levels.LevelText);
            if (r.lastLevelPlayed >= 1 && r.lastLevelPlayed <= LEVELS) Assert.Equal(r.lastLevelPlayed, f.ActiveIndex);
            Assert.Equal(r.roadFeedback, f.Levels.DidRoadIsBeingUsedFeedbackIsShown);
            Assert.Equal(r.armyFeedback, f.Levels.DidArmyMovingFeedbackIsShown);
            AssertInRange(f);
        }, iter: 2000, threads: 1, print: r => GameDataFile.ToJson(r));
    }

    [Fact]
    public void Arbitrary_text_only_ever_fails_to_parse_with_a_message_and_never_yields_a_record_out_of_range()
    {
        // Out of four texts, on average one is arbitrary, two are generated files and one is such
        // a file cut after at most 200 characters. Math.Min keeps the cut within shorter texts.
        Gen.Frequency(
                (1, Gen.String),
                (2, SaveRecords.File.Select(x => x.Text)),
                (1, SaveRecords.File.Select(Gen.Int[0, 200], (x, n) => x.Text[..Math.Min(n, x.Text.Length)])))
            .Sample(text =>
            {
                try
                {
                    GameData d = GameDataFile.Parse(text);
                    // What the parser accepts is put through the record's own check again, where
                    // null means no problem found.
                    Assert.Null(GameDataFile.Problem(d));
                }
                catch (InvalidDataException e)
                {
                    // Only InvalidDataException is caught, so a failure of another type escaping
                    // the parser fails the sample.
                    Assert.False(string.IsNullOrWhiteSpace(e.Message));
                }
            }, iter: 20_000);
    }

    /// <summary>Starts a fresh run on a data folder that holds only a save file with <paramref name="bytes"/>.</summary>
    private static void Launch(LaunchFixture f, byte[] bytes, out bool setAside)
    {
        // Emptied first, or a file set aside by an earlier sample would be taken for this one's.
        foreach (string file in Directory.GetFiles(f.DataDir)) File.Delete(file);
        File.WriteAllBytes(f.SavePath, bytes);
        f.Restart();
        f.Launch();
        Assert.DoesNotContain(f.Engine.Log.Memory.Entries, e => e.Level == LogLevel.Error);
        string aside = f.SavePath + GameDataFile.UNREADABLE_SUFFIX;
        setAside = File.Exists(aside);
        if (setAside)
        {
            Assert.Equal(bytes, File.ReadAllBytes(aside));
            Assert.False(File.Exists(f.SavePath));
            // Exactly one warning, so a file set aside in silence fails, and so does one reported
            // twice.
            Assert.Single(f.Engine.Log.Memory.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Save file "));
        }
        else
        {
            Assert.Equal(bytes, File.ReadAllBytes(f.SavePath)); // reading never rewrites it
        }
        // Holds in both cases: either the save or its set-aside copy is there, and the launch has
        // added nothing beside it.
        Assert.Single(Directory.GetFiles(f.DataDir));
    }

    private static void AssertDefaults(LaunchFixture f)
    {
        // The state of a player without a save, which a launch must reach when it sets the file
        // aside.
        Assert.Equal(0f, CoinManager.Instance.CoinAmount);
        Assert.Equal(1, f.Levels.LevelText);
        Assert.Equal(1, f.ActiveIndex);
        Assert.False(f.Levels.DidLastLevelReached);
    }

    private static void AssertInRange(LaunchFixture f)
    {
        double coin = CoinManager.Instance.CoinAmount;
        // Comparing the bits also rejects negative zero, which an ordinary >= 0 would let through:
        // its sign bit makes the whole number negative.
        Assert.True(double.IsFinite(coin) && BitConverter.DoubleToInt64Bits(coin) >= 0, "coins " + coin);
        Assert.InRange(f.Levels.LevelText, 1, int.MaxValue);
        Assert.InRange(f.ActiveIndex, 1, LEVELS);
        Assert.InRange(f.Levels.CurrentLevel, 1, LEVELS);
        Assert.InRange(f.Levels.LastLevelPlayed, 1, LEVELS);
    }
}
