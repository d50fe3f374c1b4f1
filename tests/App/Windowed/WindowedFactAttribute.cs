using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Windowed;

/// <summary>A test that opens a real window: skipped only where no display can be had (CI runs it under xvfb-run).</summary>
public sealed class WindowedFactAttribute : FactAttribute
{
    public WindowedFactAttribute()
    {
        string? why = Display.Why;
        if (why is not null) Skip = "Needs a window: " + why;
    }
}
