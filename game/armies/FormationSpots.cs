using System.Numerics;
using Varnhold.Data;
using Varnhold.Soldier;

namespace Varnhold.Managers;

/// <summary>
/// Which formation spot each soldier of an army on the march takes. The leader takes the centre;
/// the others take the remaining spots in the order they will arrive, row by row across the road:
/// the soldiers farthest along the road the farthest row, the last the nearest, each row's
/// soldiers its spots in the order they stand across the road. Given by list order instead, as first written, soldiers bound for the far
/// side of the island came in behind others already standing in the line across it and had to
/// push the whole line before them, so slowly that the march took many times its length.
/// </summary>
internal sealed class FormationSpots
{
    private double[] _soldierKeys = new double[64];
    private int[] _soldierOrder = new int[64];
    private readonly double[] _spotKeys = new double[PositionOffsetData.offsetList.Count];
    private readonly int[] _spotOrder = new int[PositionOffsetData.offsetList.Count];

    private static int Row(Vector3 offset, Vector3 along) => (int)MathF.Round(Vector3.Dot(offset, along));

    /// <summary>
    /// Gives each living soldier of <paramref name="army"/> its spot around <paramref name="centre"/>
    /// for a march along <paramref name="road"/>, the first living one the centre, and starts it
    /// walking there along the road.
    /// </summary>
    public void March<T>(List<T> army, Vector3 centre, RoadLine road) where T : BaseSoldierControl
    {
        List<Vector3> offsets = PositionOffsetData.offsetList;
        Vector3 along = road.End - road.Start;
        along.Y = 0f;
        along = along.LengthSquared() > 0f ? Vector3.Normalize(along) : Vector3.UnitZ;
        var side = new Vector3(-along.Z, 0f, along.X);

        // The spots but the centre, by rows across the road (a unit deep), the farthest row
        // first, and within a row from one side to the other.
        int living = 0;
        foreach (T soldier in army)
            if (soldier.IsAlive) living++;
        // The army's own formation: as many spots as it has soldiers, the leader's included.
        int spots = Math.Clamp(living, 2, offsets.Count) - 1;
        for (int s = 0; s < spots; s++)
        {
            Vector3 o = offsets[s + 1];
            _spotKeys[s] = -Row(o, along) * 1000.0 + Vector3.Dot(o, side) + s * 1e-6;
            _spotOrder[s] = s + 1;
        }
        Array.Sort(_spotKeys, _spotOrder, 0, spots);

        // The soldiers but the leader, farthest along the road first.
        if (_soldierKeys.Length < army.Count)
        {
            _soldierKeys = new double[army.Count * 2];
            _soldierOrder = new int[army.Count * 2];
        }
        int leader = -1, walkers = 0;
        for (int i = 0; i < army.Count; i++)
        {
            T soldier = army[i];
            if (!soldier.IsAlive) continue;
            if (leader < 0)
            {
                leader = i;
                continue;
            }
            _soldierKeys[walkers] = -Vector3.Dot(soldier.Transform.Position - road.Start, along) + i * 1e-6;
            _soldierOrder[walkers] = i;
            walkers++;
        }
        if (leader < 0) return;
        Array.Sort(_soldierKeys, _soldierOrder, 0, walkers);

        // A row's soldiers, the next in that order, take its spots in the order they stand
        // across the road, so that none has to cross another's way to reach its own.
        for (int r = 0; r < walkers;)
        {
            int first = r % spots, row = Row(offsets[_spotOrder[first]], along);
            int count = 1;
            while (first + count < spots && r + count < walkers && Row(offsets[_spotOrder[first + count]], along) == row) count++;
            for (int k = 0; k < count; k++)
                _soldierKeys[r + k] = Vector3.Dot(army[_soldierOrder[r + k]].Transform.Position - road.Start, side) + k * 1e-6;
            Array.Sort(_soldierKeys, _soldierOrder, r, count);
            for (int k = 0; k < count; k++)
            {
                Vector3 o = offsets[_spotOrder[first + k]];
                army[_soldierOrder[r + k]].TriggerSoldierMovement(new Vector3(centre.X + o.X, 0f, centre.Z + o.Z), road);
            }
            r += count;
        }
        army[leader].TriggerSoldierMovement(centre, road);
    }
}
