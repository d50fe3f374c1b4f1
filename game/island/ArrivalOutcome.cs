using Varnhold.Enums;

namespace Varnhold.Island;

/// <summary>What an arrival sets off beyond the island's new owner and count.</summary>
public enum ArrivalEffect
{
    /// <summary>The owner and count are all that change (or nothing does).</summary>
    None,

    /// <summary>The neutral soldiers join the arriving side; the player earns their coins.</summary>
    Recruit,

    /// <summary>The two sides fight; the fight decides the owner and the count.</summary>
    Fight,

    /// <summary>The enemy starts filling the player's emptied base, and owns it at once.</summary>
    EnemyFill,

    /// <summary>The player starts filling the enemy's emptied base, which stays the enemy's meanwhile.</summary>
    PlayerFill,
}

/// <summary>
/// The arrival rules: what an army arriving on an island makes of it. Kept apart from
/// <see cref="IslandControl"/> so the whole table can be read and checked in one place; the
/// island applies the outcome (colours, figures, particles, the fight itself).
/// </summary>
/// <param name="Owner">The island's owner afterwards (for a fight, the owner before it).</param>
/// <param name="Count">The island's soldier count afterwards (for a fight, the count before it).</param>
/// <param name="Recruits">Neutral soldiers that join the arriving side.</param>
/// <param name="Coins">Coins the player earns for them; the enemy earns nothing.</param>
/// <param name="Effect">The fight or base fill the arrival starts, if any.</param>
public readonly record struct ArrivalOutcome(SoldierType Owner, int Count, int Recruits, int Coins, ArrivalEffect Effect)
{
    /// <summary>
    /// An army of <paramref name="arriving"/> with <paramref name="arrivingCount"/> soldiers
    /// reaches an island held by <paramref name="owner"/> with <paramref name="count"/>.
    /// A side on its own island replaces the count with the army's size rather than adding to
    /// it, because the arriving army is the whole side. Sides with no rule change nothing.
    /// </summary>
    public static ArrivalOutcome Resolve(SoldierType owner, int count, bool isBase, SoldierType arriving, int arrivingCount)
    {
        if (owner == arriving) return new ArrivalOutcome(owner, arrivingCount, 0, 0, ArrivalEffect.None);
        switch (owner)
        {
            case SoldierType.Empty:
                return new ArrivalOutcome(arriving, arrivingCount, 0, 0, ArrivalEffect.None);
            case SoldierType.Unbiased:
                int coins = arriving == SoldierType.Ally ? count : 0;
                return new ArrivalOutcome(arriving, count + arrivingCount, count, coins, ArrivalEffect.Recruit);
            case SoldierType.Ally when arriving == SoldierType.Enemy:
            case SoldierType.Enemy when arriving == SoldierType.Ally:
                if (count >= 1) return new ArrivalOutcome(owner, count, 0, 0, ArrivalEffect.Fight);
                if (!isBase) return new ArrivalOutcome(arriving, arrivingCount, 0, 0, ArrivalEffect.None);
                return arriving == SoldierType.Enemy
                    ? new ArrivalOutcome(SoldierType.Enemy, arrivingCount, 0, 0, ArrivalEffect.EnemyFill)
                    : new ArrivalOutcome(owner, count, 0, 0, ArrivalEffect.PlayerFill);
            default:
                return new ArrivalOutcome(owner, count, 0, 0, ArrivalEffect.None);
        }
    }
}
