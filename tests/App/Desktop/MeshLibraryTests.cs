/*
 * Checks how MeshLibrary turns a renderer's custom mesh into a built copy, when it builds that
 * copy again and when it lets it go. The tests pass rising frame numbers to Get in place of a
 * running game, because the age of a mesh at a Sweep is counted from the frame it was last asked
 * for. CustomRenderer supplies the renderer, and BadMeshes pairs each faulty mesh with the text
 * expected in the log.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Desktop;

public class MeshLibraryTests
{
    private static readonly Vector3[] Triangle = { Vector3.Zero, Vector3.UnitY, Vector3.UnitX };

    private static MeshRenderer CustomRenderer(Engine engine, MeshData? data, string name = "Thing")
    {
        var go = new GameObject(engine, name);
        return go.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Custom;
            r.Mesh = data;
            r.Material = new Material("m", Color.White);
        });
    }

    public static IEnumerable<object[]> BadMeshes()
    {
        yield return new object[] { new MeshData(Triangle, new[] { 0, 1, 3 }), "Mesh of Bridge: index 3 of triangle 0 is out of range (the mesh has 3 vertices)" };
        // Indices are taken three at a time, so the -1 in fifth place belongs to triangle 1, the
        // second one.
        yield return new object[] { new MeshData(Triangle, new[] { 0, 1, 2, 2, -1, 0 }), "Mesh of Bridge: index -1 of triangle 1 is out of range (the mesh has 3 vertices)" };
        yield return new object[] { new MeshData(Triangle, new[] { 0, 1, 2 }) { Colors = new[] { Color.Red } }, "Mesh of Bridge: 1 vertex colours for 3 vertices" };
    }

    [Theory]
    [MemberData(nameof(BadMeshes))]
    public void ABadMeshIsReportedOnceByNameAndDrawsNothingUntilItIsFixed(MeshData bad, string message)
    {
        using var t = new EngineFixture();
        var library = new MeshLibrary(t.Engine.Log);
        MeshRenderer r = CustomRenderer(t.Engine, bad, "Bridge");

        Assert.Null(library.Get(r, 1));
        Assert.Null(library.Get(r, 2));
        // Two failed calls leave one line; a message on each frame would count 2 here.
        Assert.Equal(1, t.Engine.Log.Memory.Count(message + "; the renderer draws nothing until its mesh is fixed"));

        // Rebuilding the same mesh object in place with a new version is picked up.
        var good = new MeshData(Triangle, new[] { 0, 1, 2 }) { Version = bad.Version + 1 };
        r.Mesh = good;
        Assert.NotNull(library.Get(r, 3));
    }

    [Fact]
    public void ANewVersionRebuildsAndReleasesTheOldCopy_AnUnusedMeshIsLetGo()
    {
        using var t = new EngineFixture();
        var library = new MeshLibrary(t.Engine.Log);
        var released = new List<BuiltMesh>();
        library.Released += released.Add;
        var data = new MeshData(Triangle, new[] { 0, 1, 2 });
        MeshRenderer r = CustomRenderer(t.Engine, data);

        BuiltMesh first = library.Get(r, 1)!;
        Assert.Same(first, library.Get(r, 2));

        data.Version++;
        BuiltMesh second = library.Get(r, 3)!;
        Assert.NotSame(first, second);
        Assert.Equal(new[] { first }, released);

        // The mesh was last asked for at frame 3, so an age of exactly EVICT_AFTER_FRAMES still
        // keeps it and one frame more drops it. The drop raises Released for the second copy, as
        // the rebuild did for the first.
        library.Sweep(3 + MeshLibrary.EVICT_AFTER_FRAMES);
        Assert.Equal(1, library.CustomCount);
        library.Sweep(4 + MeshLibrary.EVICT_AFTER_FRAMES);
        Assert.Equal(0, library.CustomCount);
        Assert.Equal(new[] { first, second }, released);
    }
}
