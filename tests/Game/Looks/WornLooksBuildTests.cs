/*
 * Builds whole levels from an armoury file and looks at the resulting objects, materials and
 * theme. Built writes the file while the engine is being configured, so it is in place before the
 * level is made. The first test compares a level with worn looks to one without an armoury; the
 * second starts a custom level from a campaign one and checks which theme each has.
 */
using Varnhold.Level;
using Varnhold.Looks;
using Varnhold.Managers;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Looks;

/// <summary>What the player wears is on the level as it is built: the emblem on the castle's banners and the leader's standard, the colour on the army.</summary>
public class WornLooksBuildTests
{
    private static readonly string[] BASES = { "c 0 0 Ally 1 base", "f 0 30 Empty", "k 0 60 Enemy 1 base" };

    private static BuiltLevel Built(string? armoury) => new(BuiltLevel.Json(BASES, allies: 3, enemies: 2), levelManager: true, configure: engine =>
    {
        // WriteAllText does not create a missing folder. With a null armoury no file is written,
        // which gives the plain level.
        Directory.CreateDirectory(engine.DataFolder.Path);
        if (armoury is not null) File.WriteAllText(Path.Combine(engine.DataFolder.Path, Armoury.FILE_NAME), armoury);
    });

    private static List<string> Parts(GameObject o) => o.Transform.Children.Select(c => c.GameObject.Name).ToList();

    [Fact]
    public void A_worn_emblem_and_colour_are_on_the_army_and_its_castle_and_nothing_else_changes()
    {
        using BuiltLevel worn = Built("{\"owned\":[\"emblem.tower\",\"colour.violet\"],\"emblem\":\"tower\",\"colour\":\"violet\"}");
        using BuiltLevel plain = Built(null);

        GameObject leader = worn.Engine.FindObjectOfType<ArmyManager>()!.MainCharacter!;
        Assert.Contains("Standard Cloth", Parts(leader));
        // Counts the leader's emblem parts by name prefix, so a missing or doubled piece fails,
        // not just an absent emblem.
        Assert.Equal(BannerEmblem.Tower.Pieces.Count, Parts(leader).Count(n => n.StartsWith("Emblem ", StringComparison.Ordinal)));
        Assert.DoesNotContain("Standard Cloth", Parts(plain.Engine.FindObjectOfType<ArmyManager>()!.MainCharacter!));

        // Every banner of the player's castle carries the emblem instead of the plain shield; the opponent's keep their spike.
        static List<List<string>> Banners(BuiltLevel l) => l.Engine.FindObjectsOfType<MeshRenderer>()
            .Select(r => r.Transform.Parent).Where(p => p?.GameObject.Name == "Banner").Distinct().Select(p => Parts(p!.GameObject)).ToList();
        // A banner passes with a spike, or with an emblem and no shield. Spiked banners alone
        // would satisfy this, so the next line requires at least one with the emblem.
        Assert.All(Banners(worn), b => Assert.True(b.Contains("Spike") || (b.Contains("Emblem 0") && !b.Contains("Shield")), string.Join(",", b)));
        Assert.Contains(Banners(worn), b => b.Contains("Emblem 0"));
        Assert.Contains(Banners(plain), b => b.Contains("Shield"));

        ArmyShades violet = ArmyColour.Violet.Standard;
        Assert.Equal(violet.Dark, worn.Engine.FindObjectOfType<ColorManager>()!.BlueMaterial!.Color);
        Assert.Equal(ArmyColour.Blue.Standard.Dark, plain.Engine.FindObjectOfType<ColorManager>()!.BlueMaterial!.Color);

        // Only meshes came: the same bodies in the same places, the same game.
        Assert.Equal(plain.Engine.StateHash(), worn.Engine.StateHash());
    }

    [Theory]
    [InlineData(null, "dunes")]
    [InlineData("frost", "frost")]
    public void The_player_s_own_levels_are_drawn_in_the_worn_theme_and_the_campaign_as_made(string? worn, string expected)
    {
        // Gives the bare JSON null when nothing is worn, and a quoted name otherwise.
        string theme = worn is null ? "null" : "\"" + worn + "\"";
        using BuiltLevel campaign = Built("{\"owned\":[\"theme.frost\"],\"theme\":" + theme + "}");
        Assert.Equal("meadow", LevelInfo.Current!.Definition.Theme.Key);
        // The range drops the opening brace of the built JSON, so the theme can be put in front as
        // the first property of the same object.
        LevelDefinition own = LevelFileReader.Parse("{\"theme\":\"dunes\"," + BuiltLevel.Json(BASES, allies: 3, enemies: 2).TrimStart()[1..], "own.json");
        Assert.Equal("dunes", own.Theme.Key);

        LevelManager.Instance!.PlayCustomLevel(own);
        campaign.Frames(2);
        Assert.Equal(expected, LevelInfo.Current!.Definition.Theme.Key);
        // The worn theme may replace the level's own, dunes by frost, but its islands must come
        // through unchanged.
        Assert.Equal(own.Islands, LevelInfo.Current.Definition.Islands);
    }
}
