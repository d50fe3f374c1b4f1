using Varnhold.Enums;

namespace Varnhold.Island;

/// <summary>
/// What a fight on an island leaves behind: the owner, how many of each army die and the
/// survivors' count. Kept apart from <see cref="IslandControl"/> so the table can be read and
/// checked on its own; the island applies it.
/// </summary>
public readonly record struct FightOutcome(SoldierType Owner, int KillAllies, int KillEnemies, int SoldierCount)
{
    /// <summary>
    /// Resolves a fight. <paramref name="defenderCount"/> holds the island for
    /// <paramref name="defender"/>; <paramref name="attackerCount"/> arrives. The army sizes are
    /// the two lists' counts at the moment of the fight. A tie goes to the player either way:
    /// the island is the player's with nobody on it, one ally is spared and every enemy dies.
    /// </summary>
    public static FightOutcome Resolve(SoldierType defender, int defenderCount, int attackerCount, int allAllies, int allEnemies)
    {
        int a = defenderCount - attackerCount;
        int count = Math.Abs(a);
        if (a == 0) return new FightOutcome(SoldierType.Ally, allAllies - 1, allEnemies, count);
        if (defender == SoldierType.Ally)
        {
            return a > 0
                ? new FightOutcome(SoldierType.Ally, attackerCount, allEnemies, count)
                : new FightOutcome(SoldierType.Enemy, allAllies, defenderCount, count);
        }
        return a > 0
            ? new FightOutcome(SoldierType.Enemy, allAllies, attackerCount, count)
            : new FightOutcome(SoldierType.Ally, defenderCount, allEnemies, count);
    }
}
