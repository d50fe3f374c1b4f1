/*
 * Starts the game over damaged armoury files, and parses one good file directly. The theory puts a
 * known save and a broken armoury in the fixture's folder before launching, because the launch is
 * what reads them, then compares both with what was written. The second test needs no folder: it
 * goes through Armoury.Parse, Wear and ToJson alone.
 */
using Varnhold.Looks;
using Varnhold.Managers;
using Varnhold.Tests.Flow;

namespace Varnhold.Tests.Looks;

/// <summary>The armoury's file is read as the records are: an unreadable one is set aside whole and the save is never touched.</summary>
public class ArmouryFileTests
{
    private const string SAVE = "{\"coin\":300,\"levelText\":4,\"lastLevelPlayed\":4,\"roadFeedback\":false,\"armyFeedback\":false,\"didLastLevelReached\":false}";

    [Theory]
    [InlineData("{\"owned\":[\"emblem.sun\"", "cut short")]
    [InlineData("{\"emblem\":\"sun\"}", "no owned list")]
    [InlineData("{\"owned\":[\"emblem.sun\",\"emblem.sun\"]}", "a look twice")]
    [InlineData("{\"owned\":[7]}", "a number for a look")]
    [InlineData("{\"owned\":[\"emblem.sun\"],\"charge\":{\"look\":\"emblem.sun\",\"from\":100,\"to\":100}}", "a charge that takes nothing")]
    [InlineData("{\"owned\":[],\"charge\":{\"look\":\"emblem.sun\",\"from\":300,\"to\":180}}", "a charge for a look not owned")]
    [InlineData("{\"owned\":[\"emblem.sun\"],\"charge\":{\"look\":\"emblem.sun\",\"from\":1e400,\"to\":180}}", "a total no number holds")]
    public void An_unreadable_armoury_is_set_aside_byte_for_byte_and_the_save_is_left_as_it_is(string text, string what)
    {
        using var f = new LaunchFixture();
        f.WriteSave(SAVE);
        string path = Path.Combine(f.DataDir, Armoury.FILE_NAME);
        File.WriteAllText(path, text);
        // Read before the launch, so even a rewrite with the same values in another layout would
        // show.
        byte[] save = File.ReadAllBytes(f.SavePath);
        f.Launch();

        Assert.True(File.Exists(path + ".unreadable"), what);
        Assert.Equal(text, File.ReadAllText(path + ".unreadable"));
        Assert.Empty(f.Levels.Armoury.Owned);
        Assert.Equal(save, File.ReadAllBytes(f.SavePath));
        // In the cases with a charge from 300 to 180 nothing may be taken either, as the file
        // naming that charge was set aside.
        Assert.Equal(300, CoinManager.Instance.CoinAmount);
        // The fresh armoury can be bought into again.
        Assert.True(f.Levels.Buy(LookCatalogue.Find("emblem.sun")!).Bought);
    }

    [Fact]
    public void Looks_are_read_back_as_written_and_one_not_owned_is_not_worn()
    {
        // The emblem is dropped because emblem.sun is not in the owned list, while colour.teal and
        // theme.frost are. An unknown look stays in the list and is written out again, and the
        // unknown key "more" does not make the file unreadable.
        var a = Armoury.Parse("{\"owned\":[\"theme.frost\",\"colour.teal\",\"a.later.look\"],\"emblem\":\"sun\",\"colour\":\"teal\",\"theme\":\"frost\",\"charge\":null,\"more\":1}");
        Assert.Null(a.Emblem);
        Assert.Equal(ArmyColour.Teal, a.Colour);
        Assert.Equal("frost", a.Theme?.Key);
        Assert.Equal(a.ToJson(), Armoury.Parse(a.ToJson()).ToJson());
        Assert.Contains("\"a.later.look\"", a.ToJson());
        // Meadow can be worn though the list holds no theme.meadow.
        Assert.True(a.Wear(LookKind.Theme, "meadow"));
        Assert.False(a.Wear(LookKind.Emblem, "tower"));
    }
}
