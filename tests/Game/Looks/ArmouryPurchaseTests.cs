using Varnhold.Looks;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Tests.Flow;

namespace Varnhold.Tests.Looks;

/// <summary>Coins buy a look in the same save as it is kept: a kill or a failing disk between the writes never takes them twice nor loses the look.</summary>
public class ArmouryPurchaseTests
{
    private const string SAVE = "{\"coin\":300,\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":true,\"didLastLevelReached\":false}";

    /// <summary>What a killed process does: nothing more, from the moment it dies.</summary>
    private sealed class Killed : Exception;

    /// <summary>
    /// The real disk, with a fault for the whole-file writes from a given one on (0 is the first):
    /// a kill stops every later call too; an I/O failure fails only the writes it names. A kill
    /// lands as the temporary file is about to replace the old one, leaving it behind as a real
    /// kill mid-save would.
    /// </summary>
    private sealed class FaultyDisk(int from, string fault, int until = int.MaxValue) : ISaveFileSystem
    {
        private int _writes;
        private bool _dead;

        public Stream CreateTemporary(string path) => Alive(() => DiskSaveFileSystem.Instance.CreateTemporary(path));
        public void Write(Stream file, byte[] bytes) => Alive(() => { DiskSaveFileSystem.Instance.Write(file, bytes); return 0; });
        public void Flush(Stream file) => Alive(() => { DiskSaveFileSystem.Instance.Flush(file); return 0; });
        public void Delete(string path) => Alive(() => { DiskSaveFileSystem.Instance.Delete(path); return 0; });

        public void Replace(string temporary, string target)
        {
            int n = _writes++;
            if (!_dead && n >= from && n <= until)
            {
                if (fault == "kill") _dead = true;
                else throw new IOException("the disk failed");
            }
            Alive(() => { DiskSaveFileSystem.Instance.Replace(temporary, target); return 0; });
        }

        private T Alive<T>(Func<T> call) => _dead ? throw new Killed() : call();
    }

    public static TheoryData<string, int, string, int, bool> Faults() => new()
    {
        // what happens,                                     from write, fault, until write, bought
        { "killed before the armoury is written", 0, "kill", int.MaxValue, false },
        { "killed between the armoury and the save", 1, "kill", int.MaxValue, true },
        { "killed between the save and marking the charge done", 2, "kill", int.MaxValue, true },
        { "nothing goes wrong", int.MaxValue, "kill", int.MaxValue, true },
        { "the armoury cannot be written", 0, "io", 0, false },
        { "the save cannot be written, the purchase is undone", 1, "io", 1, false },
        { "neither the save nor the undoing can be written", 1, "io", int.MaxValue, true },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_purchase_takes_its_coins_from_the_save_exactly_once_whatever_stops_it(string what, int from, string fault, int until, bool bought)
    {
        using var f = new LaunchFixture();
        f.WriteSave(SAVE);
        f.Launch();
        var disk = new FaultyDisk(from, fault, until);
        f.Levels.Saver.FileSystem = disk;
        f.Levels.Armoury.FileSystem = disk;
        Look sun = LookCatalogue.Find("emblem.sun")!;
        try
        {
            (bool done, string _) = f.Levels.Buy(sun);
            Assert.True(bought == done, what);
            Assert.Equal(bought ? 180 : 300, CoinManager.Instance.CoinAmount);
        }
        catch (Killed) when (fault == "kill")
        {
        }

        // The launch after it finishes what was left half done; the one after that finds nothing to do.
        for (int run = 0; run < 2; run++)
        {
            f.Restart();
            f.Launch();
            GameData save = GameDataFile.Read(f.SavePath);
            Assert.True(bought == f.Levels.Armoury.Owns(sun), what + ", launch " + run);
            Assert.Equal(bought ? 180 : 300, save.coin);
            Assert.Equal(bought ? 180 : 300, CoinManager.Instance.CoinAmount);
            Assert.Equal((4, 4, true), (save.levelText, save.lastLevelPlayed, save.armyFeedback));
            Assert.Null(f.Levels.Armoury.Charge);
            Assert.Equal(bought ? "sun" : null, f.Levels.Armoury.Worn(LookKind.Emblem));
        }
    }

    [Fact]
    public void Only_the_coins_of_the_save_are_spent_and_a_look_is_bought_once()
    {
        using var f = new LaunchFixture();
        f.WriteSave(SAVE.Replace("\"coin\":300", "\"coin\":200"));
        f.Launch();
        Look teal = LookCatalogue.Find("colour.teal")!;
        // Coins of a level being played are not the player's to spend until it is won and saved.
        CoinManager.Instance.OneCoinValue = 1f;
        CoinManager.Instance.AddCoin(200);
        Assert.Equal(400, CoinManager.Instance.CoinAmount);
        Assert.False(f.Levels.Buy(teal).Bought);
        Assert.Equal(200, GameDataFile.Read(f.SavePath).coin);
        Assert.False(File.Exists(Path.Combine(f.DataDir, Armoury.FILE_NAME)));

        Look sun = LookCatalogue.Find("emblem.sun")!;
        Assert.True(f.Levels.Buy(sun).Bought);
        Assert.False(f.Levels.Buy(sun).Bought);
        Assert.Equal(80, GameDataFile.Read(f.SavePath).coin);
        Assert.Equal(280, CoinManager.Instance.CoinAmount);
        // A lost level's retry gives back the level's coins, never the price.
        CoinManager.Instance.WhenLevelFinished(false);
        Assert.Equal(80, CoinManager.Instance.CoinAmount);
    }

    [Fact]
    public void A_second_copy_of_the_game_buys_nothing_and_leaves_the_first_one_s_charge_alone()
    {
        using var f = new LaunchFixture();
        f.WriteSave(SAVE);
        File.WriteAllText(Path.Combine(f.DataDir, Armoury.FILE_NAME),
            "{\"owned\":[\"emblem.sun\"],\"emblem\":\"sun\",\"colour\":null,\"theme\":null,\"charge\":{\"look\":\"emblem.sun\",\"from\":300,\"to\":180}}");
        using Varnhold.Platform.Services.DataFolderLock first = Varnhold.Platform.Services.DataFolderLock.Acquire(f.DataDir);
        Assert.True(f.Engine.DataFolder.Claim().HeldByAnother);
        f.Launch();
        Assert.False(f.Levels.Buy(LookCatalogue.Find("emblem.tower")!).Bought);
        Assert.Equal(300, GameDataFile.Read(f.SavePath).coin);
        Assert.NotNull(f.Levels.Armoury.Charge);
    }
}
