/*
 * Pins the formation table entry by entry, so that a moved, changed or repeated offset fails by
 * its index. The first test fixes which spot belongs to which index, and the second guards the
 * length and the absence of duplicates, so a new entry needs both a new row and a new count.
 */
using System.Numerics;
using Varnhold.Data;

namespace Varnhold.Tests.Armies;

public class PositionOffsetDataTests
{
    // Every entry of the formation, in index order, as (x, z).
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 0)] [InlineData(2, -1, 0)] [InlineData(3, 0, 1)] [InlineData(4, 0, -1)]
    [InlineData(5, 1, 1)] [InlineData(6, -1, 1)] [InlineData(7, 1, -1)] [InlineData(8, -1, -1)]
    [InlineData(9, 0, 2)] [InlineData(10, 2, 0)] [InlineData(11, 0, -2)] [InlineData(12, -2, 0)]
    [InlineData(13, 2, 1)] [InlineData(14, -2, 1)] [InlineData(15, 2, -1)] [InlineData(16, -2, -1)]
    [InlineData(17, 1, 2)] [InlineData(18, -1, 2)] [InlineData(19, 1, -2)] [InlineData(20, -1, -2)]
    [InlineData(21, 0, 3)] [InlineData(22, 3, 0)] [InlineData(23, 0, -3)] [InlineData(24, -3, 0)]
    [InlineData(25, 3, 1)] [InlineData(26, -3, 1)] [InlineData(27, 3, -1)] [InlineData(28, -3, -1)]
    [InlineData(29, 1, 3)] [InlineData(30, -1, 3)] [InlineData(31, 1, -3)] [InlineData(32, -1, -3)]
    [InlineData(33, 0, 4)] [InlineData(34, 4, 0)] [InlineData(35, 0, -4)] [InlineData(36, -4, 0)]
    [InlineData(37, 4, 1)] [InlineData(38, -4, 1)] [InlineData(39, 4, -1)] [InlineData(40, -4, -1)]
    [InlineData(41, 1, 4)] [InlineData(42, -1, 4)] [InlineData(43, 1, -4)] [InlineData(44, -1, -4)]
    public void Formation_entry_sits_at_its_spot_on_the_ground(int index, float x, float z)
    {
        // Exact equality is fine here, since small whole numbers have exact float values.
        Assert.Equal(new Vector3(x, 0, z), PositionOffsetData.offsetList[index]);
    }

    [Fact]
    public void Formation_has_45_distinct_spots()
    {
        Assert.Equal(45, PositionOffsetData.offsetList.Count);
        // Vector3 compares by value, so two entries with equal coordinates would bring this below
        // 45.
        Assert.Equal(45, PositionOffsetData.offsetList.Distinct().Count());
    }
}
