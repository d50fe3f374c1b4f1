using Varnhold.Enums;
using Varnhold.Island;

namespace Varnhold.Tests.Island;

public class FightOutcomeTests
{
    // defender, its count C, attacker count N, army sizes → owner, KillAllies, KillEnemies, count |C − N|.
    [Theory]
    [InlineData(SoldierType.Ally, 7, 4, 7, 4, SoldierType.Ally, 4, 4, 3)]     // player holds
    [InlineData(SoldierType.Ally, 5, 5, 5, 5, SoldierType.Ally, 4, 5, 0)]     // tie, player defending
    [InlineData(SoldierType.Ally, 3, 5, 3, 5, SoldierType.Enemy, 3, 3, 2)]    // enemy takes it
    [InlineData(SoldierType.Enemy, 4, 6, 6, 4, SoldierType.Ally, 4, 4, 2)]    // player takes it
    [InlineData(SoldierType.Enemy, 5, 5, 5, 5, SoldierType.Ally, 4, 5, 0)]    // tie, enemy defending: still the player's
    [InlineData(SoldierType.Enemy, 8, 3, 3, 8, SoldierType.Enemy, 3, 3, 5)]   // enemy holds
    // Army lists that differ from the island counts: "all" means the list, not the count.
    [InlineData(SoldierType.Ally, 7, 4, 9, 6, SoldierType.Ally, 4, 6, 3)]
    [InlineData(SoldierType.Enemy, 2, 6, 11, 5, SoldierType.Ally, 2, 5, 4)]
    public void Fight_outcome_follows_the_table(SoldierType defender, int c, int n, int allAllies, int allEnemies,
        SoldierType owner, int killAllies, int killEnemies, int count)
    {
        FightOutcome outcome = FightOutcome.Resolve(defender, c, n, allAllies, allEnemies);
        Assert.Equal(new FightOutcome(owner, killAllies, killEnemies, count), outcome);
    }
}
