using System.Numerics;
using Framework.Enums;
using Varnhold.Enums;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Input;

public class OpeningSwipeTests
{
    private static readonly string[] STAR =
    {
        "c 0 0 Ally", "f 0 30 Empty", "k 0 -30 Enemy", "r 30 0 Empty", "l -30 0 Empty",
        "fr 24 24 Empty", "fl -24 24 Empty", "br 24 -24 Empty", "bl -24 -24 Empty",
    };

    private static readonly Dictionary<float, string> AT = new()
    {
        [0f] = "f", [-180f] = "k", [45f] = "fr", [90f] = "r", [135f] = "br", [180f] = "k", [-135f] = "bl", [-90f] = "l", [-45f] = "fl",
    };

    /// <summary>Every 15 degrees round but the back, none of them on a snap boundary: in the middle of the one-second blend, at its end and well after.</summary>
    public static IEnumerable<object[]> Swipes()
    {
        foreach (float when in new[] { 0.5f, 1.0f, 2.0f })
            for (float angle = -165f; angle <= 165f; angle += 15f)
                yield return new object[] { when, angle };
    }

    /// <summary>
    /// Swipes made while the start camera still blends into the gameplay one (and after) go where
    /// the player pointed: the drag is aimed at the world direction as the screen shows it at the
    /// press, and the army goes to the neighbour that direction snaps to.
    /// </summary>
    [Theory]
    [MemberData(nameof(Swipes))]
    public void A_swipe_in_the_opening_blend_goes_where_it_pointed(float secondsAfterPlay, float angle)
    {
        using var level = new BuiltLevel(BuiltLevel.Json(STAR), started: false);
        level.Game.SwitchState(StateType.Play, Array.Empty<object>());
        level.Seconds(secondsAfterPlay);

        Vector3 from = level.Army.CurrentIsland!.Transform.Position;
        float h = angle * EngineMath.DEGREE_TO_RADIANT;
        Vector3 to = from + new Vector3(MathF.Sin(h), 0f, MathF.Cos(h)) * 8f;
        Vector2 a = level.Screen(from), b = level.Screen(to);
        level.Press(a);
        for (int i = 1; i <= 12; i++) level.Drag(Vector2.Lerp(a, b, i / 12f));
        level.Release(b);

        float snapped = MathF.Round(angle / 45f) * 45f;
        Assert.Equal(AT[snapped], level.IdOf(level.Army.CurrentIsland));
    }
}
