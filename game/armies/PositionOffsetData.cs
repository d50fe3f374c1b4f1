using System.Numerics;

namespace Varnhold.Data;

/// <summary>
/// The formation both armies take around a target island: one spot per soldier, in list order,
/// one unit apart, at height 0. The centre comes first, then rings of growing distance.
/// </summary>
public static class PositionOffsetData
{
    /// <summary>
    /// The 45 formation offsets. Ring 1 lists right, left, forward, back and then the diagonals;
    /// rings 2 to 4 list forward, right, back, left, then (±n, 1), (±n, −1), (±1, n), (±1, −n).
    /// The corners of the outer rings are left out, so a ring stays close to a cross shape.
    /// </summary>
    public static List<Vector3> offsetList = BuildOffsets();

    private static List<Vector3> BuildOffsets()
    {
        var list = new List<Vector3>(45)
        {
            new(0, 0, 0),
            new(1, 0, 0), new(-1, 0, 0), new(0, 0, 1), new(0, 0, -1),
            new(1, 0, 1), new(-1, 0, 1), new(1, 0, -1), new(-1, 0, -1),
        };
        for (int n = 2; n <= 4; n++)
        {
            list.Add(new Vector3(0, 0, n));
            list.Add(new Vector3(n, 0, 0));
            list.Add(new Vector3(0, 0, -n));
            list.Add(new Vector3(-n, 0, 0));
            list.Add(new Vector3(n, 0, 1));
            list.Add(new Vector3(-n, 0, 1));
            list.Add(new Vector3(n, 0, -1));
            list.Add(new Vector3(-n, 0, -1));
            list.Add(new Vector3(1, 0, n));
            list.Add(new Vector3(-1, 0, n));
            list.Add(new Vector3(1, 0, -n));
            list.Add(new Vector3(-1, 0, -n));
        }
        return list;
    }
}
