/*
 * Follows one march from order to arrival, once for the player's army and once for the opponent's,
 * and checks that the soldier count moves from the island's own counter to the one above the
 * leader. The player's march is ordered by the test, the opponent's by its AI.
 */
using Varnhold.Enums;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;
using Varnhold.Tests.Island;
using Varnhold.UI;

namespace Varnhold.Tests.Ui;

public class MarchCounterTests
{
    /// <summary>
    /// Single also demands exactly one counter for each side.
    /// </summary>
    private static MarchCounter Counter(bool enemy) =>
        GameObject.FindObjectsOfType<MarchCounter>().Single(m => m.IsEnemy == enemy);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_marching_army_carries_its_count_over_its_leader_until_it_arrives(bool enemy)
    {
        string[] middle = { """{ "id": "mid", "owner": "Empty" }""" };
        // A delay of 0.1 seconds makes the AI give its order soon after the first check at 0.05;
        // 1000 keeps it still while the player marches.
        using var level = new TestLevel(TestLevel.Line(4, 3, middle, aiDelay: enemy ? 0.1f : 1000f));
        level.Play();
        MarchCounter counter = Counter(enemy);
        level.Seconds(0.05f);
        Assert.False(counter.Panel!.ActiveSelf);

        if (!enemy)
        {
            IslandManager.Instance.UpdateTargetIslandMaterial(0f);
            IslandManager.Instance.BuildRoadOrMoveArmy(0f, SoldierType.Ally, level.Army.AllyControlList.Count, level.Army);
        }
        else level.Seconds(0.1f);
        // The army is still on its island at the order: the island's counter makes way for the marching one.
        var from = level.Island(enemy ? "keep" : "home");
        // Stops at the first frame that shows the panel, because the next checks need the soldiers
        // still counted on the island.
        for (int i = 0; i < 600 && !counter.Panel.ActiveSelf; i++) level.Seconds(1f / 60f);
        Assert.True(from.SoldierCount > 0, "the column has already stepped off");
        Assert.Equal(0, from.StayingCount);
        Assert.False(from.AllyCanvasData.gameObject!.ActiveSelf || from.EnemyCanvasData.gameObject!.ActiveSelf);
        level.Seconds(0.5f);
        Assert.True(counter.Panel.ActiveSelf);
        // The numbers are the army sizes given to Line: 4 for the player, 3 for the opponent.
        Assert.Equal(enemy ? "3" : "4", counter.Text!.Text);
        GameObject leader = enemy ? level.AI.MainEnemy! : level.Army.MainCharacter!;
        Assert.Same(leader.Transform, counter.Follow!.Target);
        Assert.True(counter.Follow.WorldPoint.Y > leader.Transform.Position.Y + MarchCounter.FIGURE_HEIGHT);

        // No second order: the opponent would set off again as soon as it arrives.
        level.AI.IsAIActive = false;
        level.Seconds(6f);
        Assert.False(enemy ? level.AI.IsEnemyArmyMoving : level.Army.IsArmyMoving);
        Assert.False(counter.Panel.ActiveSelf);
    }
}
