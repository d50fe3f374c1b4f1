using Varnhold.Level;

namespace Varnhold.Tests.Level;

/// <summary>The last flagstone of a road always reaches the next floor, so soldiers never stop at the water's edge.</summary>
public class FlagstoneReachTests
{
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(1.5f, 0.75f)]
    [InlineData(1f, 1f)]
    [InlineData(2.5f, 1.25f)]
    [InlineData(0.6f, 0.5f)]
    public void TheLastFlagstoneReachesTheFloorAtEverySpacing(float gap, float size)
    {
        float length = LevelGeometry.FlagstoneLength(gap, size);
        float floorEdge = LevelGeometry.FLOOR_HALF_SIDE * size;
        // From the nearest spacing at which the road manager lays at least one flagstone.
        for (float distance = 14f * size + gap + 0.01f; distance < 80f; distance += 0.01f)
        {
            // Laid as the road manager lays them: from 8 × size out of one island while more than a gap is left.
            float start = 8f * size;
            float end = distance - 6f * size;
            float last = start;
            while (end - start > gap)
            {
                last = start;
                start += gap;
            }
            float reach = last + length / 2f;
            Assert.True(reach >= distance - floorEdge, $"islands {distance} apart: the road ends at {reach}, the floor at {distance - floorEdge}");
        }
        Assert.True(length >= gap, "consecutive flagstones must touch");
    }
}
