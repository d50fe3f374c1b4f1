using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.UI;

/// <summary>The fade-in the win and lose screens share.</summary>
public static class ScreenFade
{
    /// <summary>The alpha climbs at this rate per second: half a second from clear to opaque.</summary>
    public const float FADE_RATE = 2f;

    /// <summary>One frame of fading <paramref name="group"/> in; true once it is exactly opaque.</summary>
    public static bool FadeIn(CanvasGroup group, float deltaTime)
    {
        group.Alpha = EngineMath.MoveTowards(group.Alpha, 1f, FADE_RATE * deltaTime);
        return group.Alpha == 1f;
    }
}
