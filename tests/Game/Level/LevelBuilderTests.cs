/*
 * Checks that building a level yields what the running game looks up: tags, layers, list orders,
 * materials and references between managers. The first test builds a small three-island level from
 * text and goes through its islands, armies, materials, roads and camera. The second installs the
 * shipped levels as the engine's build list and loads scenes by index. Both make their own engine
 * and dispose it at the end, so neither depends on the other.
 */
using System.Numerics;
using Varnhold.Island;
using Varnhold.Level;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;
using Varnhold.Platform.Scenes;
using Varnhold.Soldier;
using Zorvane.Core.ResourceObjectRepository.Utility;

namespace Varnhold.Tests.Level;

public class LevelBuilderTests
{
    [Fact]
    public void A_built_level_keeps_the_scene_contract_the_game_reads()
    {
        // An island's text is its id, x, z and owner, then optionally its size and "base". So
        // "keep 0 48 Enemy 1.5 base" must give the floor scale 1.5 and the base flag checked
        // below.
        using var level = new BuiltLevel(BuiltLevel.Json(new[] { "home 0 0 Ally", "mid 0 24 Unbiased", "keep 0 48 Enemy 1.5 base" }, allies: 4, enemies: 3),
            started: false);
        Engine engine = level.Engine;

        // Islands: the floors are tagged and on the island layer, each below its island behaviour, in file order.
        List<GameObject> floors = engine.FindGameObjectsWithTag("Island");
        // Sequences are compared in order, so a builder that made the same floors in another order
        // would fail here.
        Assert.Equal(new[] { "home", "mid", "keep" }, floors.Select(level.IdOf));
        Assert.All(floors, f => Assert.Equal(Layers.NameToLayer("Island"), f.Layer));
        // Size widens the floor along x and z only; its height stays 1.
        Assert.Equal(new Vector3(1.5f, 1f, 1.5f), level.Floor("keep").Transform.LocalScale);
        Assert.Equal(new[] { "home", "mid", "keep" }, level.Islands.IslandData.IslandControlList.Select(c => level.IdOf(c.Floor)));
        IslandControl mid = level.Island("mid");
        // The text for "mid" names no soldiers, so 2 is a default. The count and the list of
        // soldier objects must agree.
        Assert.Equal((Enums.SoldierType.Unbiased, 2, 2), (mid.SoldierType, mid.SoldierCount, mid.SoldierList.Count));
        Assert.True(level.Island("keep").IsBase);
        Assert.NotNull(mid.GetComponent<IslandCollisionControl>());
        Assert.True(mid.GetComponent<BoxCollider>()!.IsTrigger);
        // Both shades must occur: the first door is untagged, so the "Darker" one found here has
        // to come later in the list.
        Assert.Contains(mid.DoorList, d => d.doorGo!.CompareTag("Darker"));
        Assert.False(mid.DoorList[0].doorGo!.CompareTag("Darker"));

        // Armies: main figures first, tagged, with bodies that do not tip over.
        Assert.Equal(4, level.Army.AllyControlList.Count);
        Assert.Equal("Main Character", level.Army.MainCharacter!.Name);
        Assert.Equal(3, level.AI.EnemyControlList.Count);
        Assert.Equal("Main Enemy", level.AI.MainEnemy!.Name);
        // The island sensor tells sides apart by these exact tags; with another tag, a soldier's
        // crossings would go unreported.
        Assert.All(engine.FindObjectsOfType<AllyControl>(), a => Assert.Equal("Ally", a.Tag));
        Assert.All(engine.FindObjectsOfType<EnemyControl>(), e => Assert.Equal("Enemy", e.Tag));
        Assert.All(engine.FindObjectsOfType<BaseSoldierControl>(), s => Assert.True(s.Rigidbody!.FreezeRotation));
        Assert.Same(level.Floor("home"), level.Army.CurrentIsland);

        // The eleven materials; the six outlines have colours no plain one has.
        ColorManager colors = level.Colors;
        Material?[] plain = { colors.RimMaterial, colors.RedMaterial, colors.RedMaterial2, colors.BlueMaterial, colors.BlueMaterial2 };
        Material?[] outlined =
        {
            colors.RimMaterialOutline, colors.TargetMaterialOutline, colors.RedMaterialOutline, colors.BlueMaterialOutline,
            colors.RedMaterialOutline2, colors.BlueMaterialOutline2,
        };
        Assert.All(plain.Concat(outlined), Assert.NotNull);
        // Six distinct colours among six outlines mean that no two are alike. The plain materials
        // are compared with the outlines only, so they may share colours among themselves.
        Assert.Equal(6, outlined.Select(m => m!.Color).Distinct().Count());
        Assert.DoesNotContain(outlined, o => plain.Any(p => p!.Color == o!.Color));

        // The road's templates stand on the island layer so that soldiers walk on them; the roads have a parent.
        Assert.Equal(Layers.NameToLayer("Island"), level.Roads.RoadRight!.Layer);
        Assert.Equal(Layers.NameToLayer("Island"), level.Roads.RoadLeft!.Layer);
        Assert.NotNull(level.Roads.RoadParent);

        // The pointer over an island finds the ground; the main camera is tagged.
        Ray ray = level.Camera.ScreenPointToRay(level.ArmyIslandOnScreen);
        // The mask lets the ray hit the "Ground" layer alone, so the island floor under the
        // pointer, being on the "Island" layer, does not stop it.
        Assert.True(engine.Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit, 300f, Layers.GetMask("Ground")));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.True(level.Camera.CompareTag("MainCamera"));
        Assert.Equal(level.Level.Tuning.FlagstoneGap, level.Roads.FlagstoneGap);
    }

    [Fact]
    public void Loading_a_build_index_builds_its_level_and_index_zero_the_start_scene()
    {
        using var game = new EngineFixture();
        // Must come before the loads by index, which find their scenes through what is installed
        // here.
        LevelScenes.Install(game.Engine, LevelCatalog.Load(ContentFolder.Locate()!));

        game.Engine.Scenes.LoadSceneNow(2);
        // Ties the test to the shipped content: renaming or moving the second level breaks it.
        Assert.Equal("Crossroads", LevelInfo.Current!.Definition.Name);
        Assert.Equal(2, game.Engine.Scenes.ActiveScene.BuildIndex);

        // Loaded after a level on purpose: the null check below then shows that the level's
        // information was cleared, not that it was never set.
        game.Engine.Scenes.LoadSceneNow(0);
        Assert.Null(LevelInfo.Current);
        Assert.NotNull(game.Engine.FindObjectOfType<LevelManager>());
    }
}
