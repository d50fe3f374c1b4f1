using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Windowed;

/// <summary>A table of tests that open a real window: skipped only where no display can be had.</summary>
public sealed class WindowedTheoryAttribute : TheoryAttribute
{
    public WindowedTheoryAttribute()
    {
        string? why = Display.Why;
        if (why is not null) Skip = "Needs a window: " + why;
    }
}
