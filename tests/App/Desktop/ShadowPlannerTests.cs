/*
 * Checks where blob shadows fall: under a casting box, on the highest surface that is below it and
 * large enough to hold the shadow. TryPlace is tested for single casters and for one that rises
 * until its shadow is gone. Plan runs the same rule over lists of casters and receivers, and its
 * result is the yardstick for ShadowGrid.Plan, which must give the same list in the same order.
 */
using System.Numerics;
using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Desktop;

public class ShadowPlannerTests
{
    /// <summary>
    /// Takes the centre and the full size on each axis and gives the two opposite corners, so the
    /// top is y + sy / 2: the floor at y -0.5 with height 1 has its top at 0.
    /// </summary>
    private static WorldBox Box(float x, float y, float z, float sx, float sy, float sz) =>
        new(new Vector3(x - sx / 2, y - sy / 2, z - sz / 2), new Vector3(x + sx / 2, y + sy / 2, z + sz / 2));

    private static readonly WorldBox Floor = Box(0, -0.5f, 0, 10, 1, 10);       // top at 0
    private static readonly WorldBox Platform = Box(2, 0.5f, 0, 2, 1, 2);      // top at 1, over x 1..3
    private static readonly WorldBox Roof = Box(-3, 3.2f, 0, 3, 0.2f, 3);      // top at 3.3, over x −4.5..−1.5
    private static readonly WorldBox Post = Box(4, 0.5f, 4, 0.2f, 1f, 0.2f);   // top at 1, thin

    /// <summary>
    /// The height given is the caster's centre, and its feet are 0.5 lower. At 1.45 the feet are at
    /// 0.95, just inside the platform, whose top at 1 must still count as the surface beneath.
    /// </summary>
    [Theory]
    [InlineData("standing on the floor", 0f, 0.5f, 0f, true, 0f)]
    [InlineData("standing on the platform, over the floor too", 2f, 1.5f, 0f, true, 1f)]
    [InlineData("feet sunk a little into the platform", 2f, 1.45f, 0f, true, 1f)]
    [InlineData("under a roof: the roof is above, the floor below", -3f, 0.5f, 0f, true, 0f)]
    [InlineData("on a thin post: too small to hold the shadow, which falls to the floor", 4f, 1.5f, 4f, true, 0f)]
    [InlineData("beside the floor over the sea", 8f, 0.5f, 0f, false, 0f)]
    public void TheShadowLiesOnTheHighestSurfaceUnderTheCaster(string where, float x, float y, float z, bool shadowed, float surface)
    {
        var receivers = new List<WorldBox> { Floor, Platform, Roof, Post };
        WorldBox caster = Box(x, y, z, 1, 1, 1);

        bool placed = ShadowPlanner.TryPlace(caster, receivers, out ShadowBlob blob);

        Assert.True(placed == shadowed, where);
        if (!shadowed) return;
        Assert.Equal(new Vector3(x, surface + ShadowPlanner.LIFT, z), blob.Centre);
        // Over the thin post the feet are at 1 but the shadow lies on the floor at 0. That gap of
        // 1 is no longer standing, so the shadow must be fainter and smaller than at full
        // strength.
        bool standing = y - 0.5f - surface < 0.1f;
        if (standing)
        {
            // The caster is 1 wide, so its half width of 0.5 times SPREAD is the radius at ground
            // contact.
            Assert.Equal(0.5f * ShadowPlanner.SPREAD, blob.Radius, 4);
            Assert.Equal(ShadowPlanner.MAX_OPACITY, blob.Opacity, 4);
        }
        else
        {
            Assert.True(blob.Opacity < ShadowPlanner.MAX_OPACITY && blob.Radius < 0.5f * ShadowPlanner.SPREAD, where);
        }
    }

    [Fact]
    public void ARisingCasterCastsAFainterSmallerShadowUntilItIsGone()
    {
        var receivers = new List<WorldBox> { Floor };
        float lastOpacity = float.MaxValue, lastRadius = float.MaxValue;
        // Declared outside the loop because the height at which no shadow is placed any more is
        // checked afterwards.
        float height = 0f;
        for (; height < 20f; height += 0.5f)
        {
            if (!ShadowPlanner.TryPlace(Box(0, 0.5f + height, 0, 1, 1, 1), receivers, out ShadowBlob blob)) break;
            if (height > 0f)
            {
                Assert.True(blob.Opacity < lastOpacity && blob.Radius < lastRadius, $"at {height}: {blob}");
                Assert.Equal(ShadowPlanner.LIFT, blob.Centre.Y, 5);
            }
            lastOpacity = blob.Opacity;
            lastRadius = blob.Radius;
        }
        // The fade distance grows with the shadow's radius at the ground, 0.5 × SPREAD. The height
        // rises in steps of 0.5, hence the same margin on either side.
        float expectedGone = ShadowPlanner.FADE_HEIGHT + ShadowPlanner.FADE_HEIGHT_PER_RADIUS * 0.5f * ShadowPlanner.SPREAD;
        Assert.InRange(height, expectedGone - 0.5f, expectedGone + 0.5f);
    }

    /// <summary>
    /// Armies of figures (a body that casts, small parts that do not) on stacked island boxes and
    /// flagstones, some over the sea and some high in the air, plus one box under everything:
    /// the grid must place exactly the shadows the test of every pair places, in the same order.
    /// </summary>
    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 400)]
    [InlineData(3, 2000)]
    public void TheGridPlacesTheSameShadowsAsTestingEveryPair(int seed, int figures)
    {
        var random = new Random(seed);
        var casters = new List<WorldBox>();
        // This box lies under the whole scene with its top at -4.5, so it is a candidate for every
        // caster, wherever it stands.
        var receivers = new List<WorldBox> { Box(0, -5f, 0, 400, 1, 400) };
        for (int i = 0; i < 30; i++)
        {
            // Six columns by five rows, 17 apart. The largest boxes are 16 wide, which leaves gaps
            // of 1 where a figure stands over the deep box only. The three tops on an island are
            // at -0.1, 0.1 and 0.05, so the highest is not the last one added.
            float x = (i % 6) * 17f, z = (i / 6) * 17f;
            receivers.Add(Box(x, -0.6f, z, 16, 1, 16));
            receivers.Add(Box(x, -0.4f, z, 12, 1, 12));
            receivers.Add(Box(x, -0.45f, z, 6, 1, 6));
        }
        for (int i = 0; i < 112; i++) receivers.Add(Box(random.NextSingle() * 100f, -0.48f, random.NextSingle() * 80f, 1.6f, 0.1f, 1.6f));
        for (int i = 0; i < figures; i++)
        {
            float x = random.NextSingle() * 110f - 5f, z = random.NextSingle() * 90f - 5f;
            // About one figure in ten has its feet anywhere up to 8 high; the rest are within 0.1
            // of zero, a little sunk or a little raised.
            float feet = random.Next(10) == 0 ? random.NextSingle() * 8f : random.NextSingle() * 0.2f - 0.1f;
            casters.Add(Box(x, feet + 0.95f, z, 0.62f, 0.84f, 0.5f));
            // The three small parts are receivers only. They surround their own body, so both
            // planners must deal with candidates that belong to the caster itself.
            receivers.Add(Box(x, feet + 1.62f, z, 0.42f, 0.42f, 0.42f));
            receivers.Add(Box(x - 0.14f, feet + 0.3f, z, 0.18f, 0.6f, 0.18f));
            receivers.Add(Box(x + 0.14f, feet + 0.3f, z, 0.18f, 0.6f, 0.18f));
        }

        var plain = new List<ShadowBlob>();
        var gridded = new List<ShadowBlob>();
        ShadowPlanner.Plan(casters, receivers, plain);
        var grid = new ShadowGrid();
        grid.Plan(casters, receivers, gridded);

        // Some figures must get a shadow and some must not; otherwise two lists that are empty or
        // full could agree without testing the choice.
        Assert.True(plain.Count > figures / 2 && plain.Count < figures, plain.Count + " shadows of " + figures + " figures");
        Assert.Equal(plain, gridded);
        // The grid's arrays are reused: a second frame gives the same again.
        gridded.Clear();
        grid.Plan(casters, receivers, gridded);
        Assert.Equal(plain, gridded);
    }
}
