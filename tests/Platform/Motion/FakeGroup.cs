using Varnhold.Platform.Motion;

namespace Varnhold.Tests.Motion;

/// <summary>A stand-in for a UI group: an alpha and a life flag the test can flip.</summary>
public sealed class FakeGroup : IFadeable
{
    public float Alpha { get; set; } = 1f;
    public bool IsAlive { get; set; } = true;
}
