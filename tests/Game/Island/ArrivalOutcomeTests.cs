using Varnhold.Enums;
using Varnhold.Island;

namespace Varnhold.Tests.Island;

public class ArrivalOutcomeTests
{
    private const SoldierType A = SoldierType.Ally, E = SoldierType.Enemy, U = SoldierType.Unbiased, O = SoldierType.Empty;

    // owner S, its count C, base?, arriving T, its size N → owner, count, recruits, coins, effect.
    [Theory]
    // A side on its own island: the army's size replaces the count, whatever stood there.
    [InlineData(A, 3, false, A, 5, A, 5, 0, 0, ArrivalEffect.None)]
    [InlineData(E, 0, true, E, 4, E, 4, 0, 0, ArrivalEffect.None)]
    [InlineData(U, 2, false, U, 7, U, 7, 0, 0, ArrivalEffect.None)]
    // An empty island goes to whoever comes.
    [InlineData(O, 0, false, A, 4, A, 4, 0, 0, ArrivalEffect.None)]
    [InlineData(O, 0, true, E, 2, E, 2, 0, 0, ArrivalEffect.None)]
    [InlineData(O, 0, false, U, 3, U, 3, 0, 0, ArrivalEffect.None)]
    // A neutral island: its soldiers join the side; only the player earns their coins.
    [InlineData(U, 3, false, A, 5, A, 8, 3, 3, ArrivalEffect.Recruit)]
    [InlineData(U, 3, false, E, 5, E, 8, 3, 0, ArrivalEffect.Recruit)]
    [InlineData(U, 0, false, A, 2, A, 2, 0, 0, ArrivalEffect.Recruit)]
    [InlineData(U, 1, false, O, 2, O, 3, 1, 0, ArrivalEffect.Recruit)]
    // The enemy on the player's island: a fight while anyone holds it, else it is taken.
    [InlineData(A, 1, false, E, 4, A, 1, 0, 0, ArrivalEffect.Fight)]
    [InlineData(A, 7, true, E, 4, A, 7, 0, 0, ArrivalEffect.Fight)]
    [InlineData(A, 0, false, E, 4, E, 4, 0, 0, ArrivalEffect.None)]
    [InlineData(A, -1, false, E, 4, E, 4, 0, 0, ArrivalEffect.None)]
    [InlineData(A, 0, true, E, 4, E, 4, 0, 0, ArrivalEffect.EnemyFill)]
    [InlineData(A, -2, true, E, 3, E, 3, 0, 0, ArrivalEffect.EnemyFill)]
    // The player on the enemy's island; an emptied base stays the enemy's, with nobody on it.
    [InlineData(E, 1, false, A, 6, E, 1, 0, 0, ArrivalEffect.Fight)]
    [InlineData(E, 4, true, A, 6, E, 4, 0, 0, ArrivalEffect.Fight)]
    [InlineData(E, 0, false, A, 6, A, 6, 0, 0, ArrivalEffect.None)]
    [InlineData(E, 0, true, A, 6, E, 0, 0, 0, ArrivalEffect.PlayerFill)]
    [InlineData(E, -1, true, A, 6, E, -1, 0, 0, ArrivalEffect.PlayerFill)]
    // No rule for other sides arriving on a held island: nothing changes.
    [InlineData(A, 2, false, U, 3, A, 2, 0, 0, ArrivalEffect.None)]
    [InlineData(A, 0, true, O, 3, A, 0, 0, 0, ArrivalEffect.None)]
    [InlineData(E, 2, false, O, 3, E, 2, 0, 0, ArrivalEffect.None)]
    [InlineData(E, 0, true, U, 3, E, 0, 0, 0, ArrivalEffect.None)]
    public void An_arrival_follows_the_table(SoldierType owner, int count, bool isBase, SoldierType arriving, int size,
        SoldierType ownerAfter, int countAfter, int recruits, int coins, ArrivalEffect effect)
    {
        ArrivalOutcome outcome = ArrivalOutcome.Resolve(owner, count, isBase, arriving, size);
        Assert.Equal(new ArrivalOutcome(ownerAfter, countAfter, recruits, coins, effect), outcome);
    }
}
