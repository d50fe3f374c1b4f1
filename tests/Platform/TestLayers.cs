using System.Runtime.CompilerServices;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Tests;

/// <summary>
/// The layers these tests build their scenes on, named the way a game names its own before
/// play: a walkable floor, the ground under it, pieces that are blown away, and moving figures.
/// </summary>
internal static class TestLayers
{
#pragma warning disable CA2255 // named before any test's scene or static mask asks for them
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Name()
    {
        Layers.Name(8, "Island");
        Layers.Name(9, "Ground");
        Layers.Name(10, "Castle");
        Layers.Name(11, "Soldier");
    }
}
