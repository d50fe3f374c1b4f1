using Varnhold.Enums;

namespace Varnhold.Managers;

/// <summary>
/// The opponent's three ways of choosing a neighbour, over the neighbours of its island as the
/// registry lists them (ray order) with each one's owner and soldier count. Pure, so that the
/// rules can be checked without a level.
/// </summary>
public static class AIIslandPicker
{
    /// <summary>One neighbour as the opponent sees it.</summary>
    public readonly record struct Neighbour<T>(T Island, SoldierType Owner, int SoldierCount) where T : class;

    /// <summary>
    /// A player island with soldiers that the army outnumbers or equals; the last such in list
    /// order wins, so a later neighbour is preferred over an earlier one.
    /// </summary>
    public static T? Chase<T>(IReadOnlyList<Neighbour<T>> neighbours, int armySize) where T : class
    {
        T? result = null;
        for (int i = 0; i < neighbours.Count; i++)
        {
            Neighbour<T> n = neighbours[i];
            if (n.Owner == SoldierType.Ally && n.SoldierCount >= 1 && n.SoldierCount <= armySize) result = n.Island;
        }
        return result;
    }

    /// <summary>The weakest neighbour that the opponent does not own; equal counts keep the earlier one.</summary>
    public static T? WeakestNotOwn<T>(IReadOnlyList<Neighbour<T>> neighbours) where T : class
    {
        T? best = null;
        int bestCount = 0;
        for (int i = 0; i < neighbours.Count; i++)
        {
            Neighbour<T> n = neighbours[i];
            if (n.Owner == SoldierType.Enemy) continue;
            if (best is null || n.SoldierCount < bestCount)
            {
                best = n.Island;
                bestCount = n.SoldierCount;
            }
        }
        return best;
    }

    /// <summary>
    /// The weakest neighbour other than the island the army came from, whoever owns it; equal
    /// counts keep the earlier one. At a dead end this finds nothing and the decision is retried.
    /// </summary>
    public static T? WeakestNotPrevious<T>(IReadOnlyList<Neighbour<T>> neighbours, T? previousIsland) where T : class
    {
        T? best = null;
        int bestCount = 0;
        for (int i = 0; i < neighbours.Count; i++)
        {
            Neighbour<T> n = neighbours[i];
            if (ReferenceEquals(n.Island, previousIsland)) continue;
            if (best is null || n.SoldierCount < bestCount)
            {
                best = n.Island;
                bestCount = n.SoldierCount;
            }
        }
        return best;
    }
}
