/*
 * Checks what RenderQueue makes of a scene for one frame: batches of copies sharing mesh and
 * material, see-through meshes sorted by distance, blob shadows, single boxes for figures a few
 * pixels tall, and counts of what was drawn and culled. A test puts objects into an engine of its
 * own, builds the queue from the engine's renderers and the camera's matrix, and reads the lists.
 * Two larger tests build the same scene on one thread and side by side and compare the results as
 * text through Summary. Some keep a queue over several frames, to show that it follows the scene.
 */
using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Desktop;

public class RenderQueueTests
{
    /// <summary>A camera at the origin looking along +z, 60° high, near 0.3, far 100, on a 540×960 screen.</summary>
    private static Camera AddCamera(Engine engine)
    {
        var go = new GameObject(engine, "Main Camera") { Tag = "MainCamera" };
        return go.AddComponent<Camera>(c => c.FarClip = 100f);
    }

    private static MeshRenderer Add(Engine engine, string name, MeshShape shape, Vector3 position, Material material, float scale = 1f)
    {
        var go = new GameObject(engine, name);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(scale);
        return go.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Material = material;
        });
    }

    private static RenderQueue Build(Engine engine, Camera camera, MeshLibrary? library = null)
    {
        var q = new RenderQueue();
        q.Build(engine.Renderers, camera.ViewProjection, camera.Transform.Position, library ?? new MeshLibrary(engine.Log), engine.Time.FrameCount);
        return q;
    }

    [Fact]
    public void CopiesOfOneMeshAndMaterialShareABatch()
    {
        using var t = new EngineFixture();
        Camera cam = AddCamera(t.Engine);
        var stone = new Material("Stone", Color.Gray);
        var moss = new Material("Moss", Color.Green);
        // The cubes stand at x = -2 to 2, at a distance of 10 where the view reaches about 3.2 to
        // either side, so none is culled.
        for (int i = 0; i < 5; i++) Add(t.Engine, "Stone " + i, MeshShape.Cube, new Vector3(i - 2, 0, 10), stone);
        Add(t.Engine, "Mossy", MeshShape.Cube, new Vector3(0, 2, 10), moss);
        Add(t.Engine, "Ball A", MeshShape.Sphere, new Vector3(-1, -2, 10), stone);
        Add(t.Engine, "Ball B", MeshShape.Sphere, new Vector3(1, -2, 10), stone);

        RenderQueue q = Build(t.Engine, cam);

        // The balls share their material with the first five cubes but not their mesh, so they
        // need a batch of their own; Stone therefore appears twice.
        var summary = q.Batches.Select(b => (b.Material.Name, b.Count)).ToArray();
        Assert.Equal(new[] { ("Stone", 5), ("Moss", 1), ("Stone", 2) }, summary);
        // The GPU copy is the transposed matrix: the translation sits in the last column.
        Matrix4x4 m = q.Batches[0].Transforms[4];
        Assert.Equal(new Vector3(2, 0, 10), new Vector3(m.M14, m.M24, m.M34));
        Assert.Equal(8, q.VisibleCount);
    }

    /// <summary>
    /// At z = 10 the view reaches 10 × tan(30°) ≈ 5.8 up and 5.8 × 540 / 960 ≈ 3.2 sideways from
    /// the middle, so 30 and 40 lie well outside. The cube of 14 centred at x = 12 has its near
    /// side at x = 5 and its back at z = 17, where the view reaches 5.5, so an edge is in sight.
    /// The one at z = 0.2 has its centre before the near plane of 0.3 but extends to 0.45.
    /// </summary>
    [Theory]
    [InlineData("in front", 0f, 0f, 10f, 1f, true)]
    [InlineData("behind the camera", 0f, 0f, -10f, 1f, false)]
    [InlineData("far off to the right", 40f, 0f, 10f, 1f, false)]
    [InlineData("far off to the left", -40f, 0f, 10f, 1f, false)]
    [InlineData("above the top edge", 0f, 30f, 10f, 1f, false)]
    [InlineData("past the far clip", 0f, 0f, 120f, 1f, false)]
    [InlineData("centre outside but big enough to reach in", 12f, 0f, 10f, 14f, true)]
    [InlineData("straddling the near plane", 0f, 0f, 0.2f, 0.5f, true)]
    public void WhatTheCameraCannotSeeIsCulled(string where, float x, float y, float z, float scale, bool drawn)
    {
        using var t = new EngineFixture();
        Camera cam = AddCamera(t.Engine);
        Add(t.Engine, where, MeshShape.Cube, new Vector3(x, y, z), new Material("m", Color.White), scale);

        RenderQueue q = Build(t.Engine, cam);

        // With a single renderer the two counts must be opposite: what is not drawn has to be
        // counted as culled, not just left out.
        Assert.Equal(drawn ? 1 : 0, q.VisibleCount);
        Assert.Equal(drawn ? 0 : 1, q.CulledCount);
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("inactive object")]
    [InlineData("inactive parent")]
    [InlineData("destroyed")]
    [InlineData("no material")]
    [InlineData("custom shape without mesh data")]
    [InlineData("custom mesh without triangles")]
    public void HiddenRenderersAreLeftOut(string how)
    {
        using var t = new EngineFixture();
        Camera cam = AddCamera(t.Engine);
        // This cube shows that the queue works at all, so an empty result can't pass for a hidden
        // renderer.
        Add(t.Engine, "Shown", MeshShape.Cube, new Vector3(-2, 0, 10), new Material("shown", Color.White));
        MeshRenderer r = Add(t.Engine, "Hidden", MeshShape.Cube, new Vector3(2, 0, 10), new Material("hidden", Color.White));
        switch (how)
        {
            case "disabled": r.Enabled = false; break;
            case "inactive object": r.GameObject.SetActive(false); break;
            case "inactive parent":
                var parent = new GameObject(t.Engine, "Parent");
                r.Transform.SetParent(parent.Transform);
                parent.SetActive(false);
                break;
            case "destroyed":
                GameObject.Destroy(r.GameObject);
                // A frame runs between Destroy and the building of the queue, so the engine has
                // had its chance to take the object out of its renderers.
                t.Engine.RunFrames(1);
                break;
            case "no material": r.Material = null; break;
            case "custom shape without mesh data": r.Shape = MeshShape.Custom; break;
            case "custom mesh without triangles":
                r.Shape = MeshShape.Custom;
                // The mesh data exists and has a vertex but no indices: there is nothing to draw,
                // though a null check alone would let it through.
                r.Mesh = new MeshData(new[] { Vector3.Zero }, Array.Empty<int>());
                break;
        }

        RenderQueue q = Build(t.Engine, cam);

        // The names are compared as a whole list, so a batch left over for the hidden material
        // with a count of 0 would fail as well.
        Assert.Equal(new[] { "shown" }, q.Batches.Select(b => b.Material.Name));
        Assert.Equal(1, q.VisibleCount);
    }

    /// <summary>
    /// The size on screen is the shape's reach × scale × 831 / distance, with a reach of 0.5 for a
    /// sphere and 1 for a capsule. A sphere at 40 scaled by 4 gives 0.5 × 4 × 831 / 40 ≈ 42 px, the
    /// same as one of scale 1 at 10. The rows put the change to Tiny between 3.1 and 5.2 px and the
    /// one to Low between 10 and 42.
    /// </summary>
    [Theory]
    // One world unit a unit away covers 831 pixels: 960 / 2 / tan(30°).
    [InlineData(MeshShape.Sphere, 10f, 1f, ShapeDetail.Full)]     // 0.5 × 831 / 10 ≈ 42 px of radius
    [InlineData(MeshShape.Sphere, 40f, 1f, ShapeDetail.Low)]      // ≈ 10 px
    [InlineData(MeshShape.Sphere, 40f, 4f, ShapeDetail.Full)]     // a big one far away still shows its facets
    [InlineData(MeshShape.Sphere, 80f, 1f, ShapeDetail.Low)]      // ≈ 5.2 px
    [InlineData(MeshShape.Sphere, 80f, 0.5f, ShapeDetail.Tiny)]   // ≈ 2.6 px: a figure's head seen from afar
    [InlineData(MeshShape.Capsule, 80f, 1f, ShapeDetail.Low)]     // 1 × 831 / 80 ≈ 10 px
    [InlineData(MeshShape.Capsule, 80f, 0.3f, ShapeDetail.Tiny)]  // ≈ 3.1 px
    [InlineData(MeshShape.Cube, 80f, 1f, ShapeDetail.Full)]       // a cube has no facets to spare
    [InlineData(MeshShape.Cube, 80f, 0.1f, ShapeDetail.Full)]
    public void FarSmallRoundShapesAreDrawnWithFewerFacets(MeshShape shape, float distance, float scale, ShapeDetail detail)
    {
        using var t = new EngineFixture();
        Camera cam = AddCamera(t.Engine);
        Add(t.Engine, "Far", shape, new Vector3(0, 0, distance), new Material("m", Color.White), scale);
        // Half the screen's 960 pixels over the tangent of half the 60° view angle: 480 / 0.577 ≈
        // 831.
        float pixelsPerUnit = 480f / MathF.Tan(30f * EngineMath.DEGREE_TO_RADIANT);
        var q = new RenderQueue();

        q.Build(t.Engine.Renderers, cam.ViewProjection, Vector3.Zero, new MeshLibrary(t.Engine.Log), 1, pixelsPerUnit);

        BuiltMesh expected = ShapeMeshes.Build(shape, detail);
        Assert.Equal(expected.TriangleCount, q.Batches.Single().Mesh.TriangleCount);
    }

    [Fact]
    public void SeeThroughMeshesAreDrawnApartFarthestFirst()
    {
        using var t = new EngineFixture();
        Camera cam = AddCamera(t.Engine);
        var glass = new Material("Glass", new Color(0.5f, 0.8f, 1f, 0.5f));
        Add(t.Engine, "Near", MeshShape.Cube, new Vector3(0, 0, 5), glass);
        Add(t.Engine, "Far", MeshShape.Cube, new Vector3(0, 0, 30), glass);
        Add(t.Engine, "Middle", MeshShape.Cube, new Vector3(1, 0, 12), glass);
        Add(t.Engine, "Solid", MeshShape.Cube, new Vector3(-1, 0, 12), new Material("Solid", Color.White));

        RenderQueue q = Build(t.Engine, cam);

        // The cubes were added at 5, 30 and 12, so 30, 12, 5 can only come from sorting. Blending
        // needs that order: a near pane drawn first would not show the ones behind it. M34 is the
        // z position in the transposed matrix.
        Assert.Equal(new[] { 30f, 12f, 5f }, q.Transparent.Select(d => d.GpuTransform.M34));
        Assert.Equal(new[] { "Solid" }, q.Batches.Select(b => b.Material.Name));
    }

    [Fact]
    public void TheQueueFollowsTheSceneFromFrameToFrame()
    {
        using var t = new EngineFixture();
        Camera cam = AddCamera(t.Engine);
        var stone = new Material("Stone", Color.Gray);
        MeshRenderer a = Add(t.Engine, "A", MeshShape.Cube, new Vector3(0, 0, 10), stone);
        Add(t.Engine, "B", MeshShape.Cube, new Vector3(1, 0, 10), stone);
        // One queue and one library serve all three builds, so anything left from the frame before
        // would show in the counts.
        var q = new RenderQueue();
        var library = new MeshLibrary(t.Engine.Log);

        q.Build(t.Engine.Renderers, cam.ViewProjection, Vector3.Zero, library, 1);
        Assert.Equal(2, q.Batches.Single().Count);

        a.Transform.Position = new Vector3(0, 0, -10);
        q.Build(t.Engine.Renderers, cam.ViewProjection, Vector3.Zero, library, 2);
        Assert.Equal(1, q.Batches.Single().Count);
        Assert.Equal(1, q.CulledCount);

        a.Material = new Material("Moss", Color.Green);
        a.Transform.Position = new Vector3(0, 0, 10);
        q.Build(t.Engine.Renderers, cam.ViewProjection, Vector3.Zero, library, 3);
        // A has a new material, so it opens a batch of its own, listed first as A was added before
        // B.
        Assert.Equal(new[] { ("Moss", 1), ("Stone", 1) }, q.Batches.Select(b => (b.Material.Name, b.Count)));
    }

    [Fact]
    public void ManyRenderersSortedSideBySideGiveWhatOneThreadGives()
    {
        using var t = new EngineFixture();
        Camera cam = AddCamera(t.Engine);
        var materials = new[] { new Material("Stone", Color.Gray), new Material("Moss", Color.Green), new Material("Glass", new Color(1, 1, 1, 0.5f)) };
        var shapes = new[] { MeshShape.Cube, MeshShape.Sphere, MeshShape.Capsule, MeshShape.Cylinder };
        var ramp = new MeshData(new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(0, 1, 0) }, new[] { 0, 1, 2 });
        var random = new Random(7);
        var all = new List<MeshRenderer>();
        // The number of renderers has to pass PARALLEL_FROM_RENDERERS, or the second queue might
        // sort on one thread too and the comparison would prove nothing.
        for (int i = 0; i < RenderQueue.PARALLEL_FROM_RENDERERS + 700; i++)
        {
            // Figures of a few parts under a moving root, some out of sight, some far enough for fewer facets.
            var root = new GameObject(t.Engine, "Root " + i);
            root.Transform.Position = new Vector3(random.NextSingle() * 80 - 40, random.NextSingle() * 10 - 5, random.NextSingle() * 120 - 20);
            root.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.NextSingle() * 6, 0, 0);
            var part = new GameObject(t.Engine, "Part " + i);
            part.Transform.SetParent(root.Transform, worldPositionStays: false);
            part.Transform.LocalPosition = new Vector3(0, 1, 0);
            part.Transform.LocalScale = new Vector3(0.2f + random.NextSingle());
            // Of each 50 parts, number 0 gets the ramp mesh and number 1 the see-through glass;
            // apart from the glass, stone and moss come by turns.
            int kind = i % 50;
            all.Add(part.AddComponent<MeshRenderer>(r =>
            {
                if (kind == 0) r.Mesh = ramp;
                else r.Shape = shapes[i % shapes.Length];
                r.Material = materials[kind == 1 ? 2 : i % 2];
                r.CastsBlobShadow = i % 3 == 0;
            }));
            if (i % 5 == 0) root.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = materials[0]; });
        }

        var library = new MeshLibrary(t.Engine.Log);
        var oneThread = new RenderQueue { Parallelism = 1 };
        var sideBySide = new RenderQueue();
        for (int frame = 1; frame <= 3; frame++)
        {
            oneThread.Build(t.Engine.Renderers, cam.ViewProjection, cam.Transform.Position, library, frame, pixelsPerUnit: 800f);
            sideBySide.Build(t.Engine.Renderers, cam.ViewProjection, cam.Transform.Position, library, frame, pixelsPerUnit: 800f);
            Assert.Equal(Summary(oneThread), Summary(sideBySide));
            // Equal results say little if they are empty, so the scene must also yield culled,
            // see-through and shadow-casting renderers.
            Assert.True(oneThread.CulledCount > 0 && oneThread.Transparent.Count > 0 && oneThread.Shadows.Count > 0);

            // Between frames things move, change material and go, so the kept places in the list must follow.
            for (int i = frame; i < all.Count; i += 97) all[i].Transform.Parent!.Position += new Vector3(0, 0, 3);
            for (int i = frame; i < all.Count; i += 89) all[i].Material = materials[(i + frame) % 2];
            // Parts 11, 22 and 33 go, one a frame. The loops above start at the frame number and
            // step by 97 or 89, so they never land on a part already destroyed; other values
            // could. The engine then runs a frame, so the next build meets the scene after the
            // destroy.
            GameObject.Destroy(all[frame * 11].GameObject);
            t.Engine.Frame(1f / 60f);
        }
    }

    [Fact]
    public void ManyStandInsPlacedSideBySideGiveWhatOneThreadGives()
    {
        using var t = new EngineFixture();
        Camera cam = AddCamera(t.Engine);
        cam.FarClip = 1000f;
        var sides = new[] { new Material("Blue", Color.Blue), new Material("Red", Color.Red), new Material("Ghost", new Color(1, 1, 1, 0.5f)) };
        var skin = new Material("Skin", new Color(0.9f, 0.7f, 0.6f));
        var random = new Random(11);
        var figures = new List<StandIn>();
        // Near and far, in sight and aside, so that both sides of the size and of the frustum are taken.
        for (int i = 0; i < 1500; i++)
        {
            StandIn s = AddFigure(t.Engine, 100f + random.NextSingle() * 500f, sides[i % 3], skin);
            // Even at z = 600 the view reaches only about 195 to each side, so a shift of up to
            // 450 puts many figures out of sight.
            s.Transform.Position += new Vector3(random.NextSingle() * 900f - 450f, 0f, 0f);
            s.Colour!.CastsBlobShadow = i % 2 == 0;
            figures.Add(s);
        }
        var ground = new GameObject(t.Engine, "Ground");
        ground.Transform.Position = new Vector3(0f, -1.4f, 350f);
        ground.Transform.LocalScale = new Vector3(1000f, 1f, 600f);
        ground.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Material = skin; });
        float pixelsPerUnit = 480f / MathF.Tan(30f * EngineMath.DEGREE_TO_RADIANT);
        var library = new MeshLibrary(t.Engine.Log);
        var oneThread = new RenderQueue { Parallelism = 1 };
        var sideBySide = new RenderQueue();
        for (int frame = 1; frame <= 3; frame++)
        {
            oneThread.Build(t.Engine.Renderers, cam.ViewProjection, Vector3.Zero, library, frame, pixelsPerUnit, t.Engine.StandIns);
            // The first result is turned into text before the second build, so nothing that build
            // does to the shared library or renderers can change it.
            string expected = Summary(oneThread) + "#" + oneThread.StandInsShown;
            sideBySide.Build(t.Engine.Renderers, cam.ViewProjection, Vector3.Zero, library, frame, pixelsPerUnit, t.Engine.StandIns);
            Assert.Equal(expected, Summary(sideBySide) + "#" + sideBySide.StandInsShown);
            Assert.True(oneThread.StandInsShown > 0 && oneThread.CulledCount > 0 && oneThread.Transparent.Count > 0 && oneThread.Shadows.Count > 0);
            Assert.True(oneThread.Batches.Any(b => !ReferenceEquals(b.Material, MeshLibrary.STAND_IN_MATERIAL)), "some figures are near enough for their parts");

            for (int i = frame; i < figures.Count; i += 7) figures[i].Transform.Position += new Vector3(0f, 0f, frame % 2 == 0 ? 150f : -150f);
            // Figures 13, 26 and 39 go, and the steps of seven from the frame number never reach
            // one already gone.
            GameObject.Destroy(figures[frame * 13].GameObject);
            t.Engine.Frame(1f / 60f);
        }
    }

    /// <summary>
    /// Order counts as well as value, so work put together in the order the threads finish would
    /// show as a difference. Take(b.Count) keeps to the entries that belong to the batch; anything
    /// in Transforms past Count is no part of the result.
    /// </summary>
    private static string Summary(RenderQueue q) =>
        string.Join("|", q.Batches.Select(b => b.Mesh.TriangleCount + " " + b.Material.Name + " " +
                                                string.Join(",", b.Transforms.Take(b.Count).Select(m => m.ToString()))))
        + "#" + string.Join(",", q.Transparent.Select(d => d.DistanceSquared))
        + "#" + string.Join(",", q.Shadows.Select(s => s.Centre + " " + s.Radius))
        + "#" + q.VisibleCount + " " + q.CulledCount;

    /// <summary>A figure 1.8 units tall standing at z, turned a quarter round: a body, a head and an arm, with its stand-in.</summary>
    private static StandIn AddFigure(Engine engine, float z, Material colour, Material skin)
    {
        var figure = new GameObject(engine, "Figure");
        figure.Transform.Position = new Vector3(0f, -0.9f, z);
        figure.Transform.Rotation = EngineMath.TurnY(90f);
        MeshRenderer Part(string name, MeshShape shape, Vector3 at, Vector3 scale, Material m)
        {
            var part = new GameObject(engine, name, figure.Transform);
            part.Transform.LocalPosition = at;
            part.Transform.LocalScale = scale;
            return part.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Material = m; });
        }
        MeshRenderer body = Part("Body", MeshShape.Capsule, new Vector3(0f, 0.95f, 0f), new Vector3(0.62f, 0.42f, 0.5f), colour);
        MeshRenderer head = Part("Head", MeshShape.Sphere, new Vector3(0f, 1.62f, 0f), new Vector3(0.42f), skin);
        Part("Arm", MeshShape.Cube, new Vector3(0.42f, 1f, 0f), new Vector3(0.16f, 0.55f, 0.16f), colour);
        return figure.AddComponent<StandIn>(s =>
        {
            s.Centre = new Vector3(0f, 0.9f, 0f);
            s.Size = new Vector3(0.5f, 1.8f, 0.4f);
            // Colour and Top hold renderers, not colours: the box takes its lower and upper colour
            // from their materials, and it isn't used while the body is hidden.
            s.Colour = body;
            s.Top = head;
        });
    }

    // One world unit a unit away covers 831 pixels, so the figure is 1.8 × 831 / z pixels tall; the stand-in takes it under 4.
    [Theory]
    [InlineData("near: 30 px tall", 50f, "", "parts")]
    [InlineData("just over the size: 4.3 px", 350f, "", "parts")]
    [InlineData("just under it: 3.7 px", 400f, "", "stand-in")]
    [InlineData("far: 3 px", 500f, "", "stand-in")]
    [InlineData("7.5 px, at a quality step that reaches farther", 200f, "reach", "stand-in")]
    [InlineData("10.7 px: beyond that step's reach too", 140f, "reach", "parts")]
    [InlineData("far, and a clone of it", 500f, "clone", "stand-in, stand-in")]
    [InlineData("far but its body hidden: the other parts are drawn as they are", 500f, "body off", "parts")]
    [InlineData("far but turned off", 500f, "stand-in off", "parts")]
    [InlineData("far but out of sight: nothing", 500f, "aside", "")]
    [InlineData("far on an inactive object: nothing", 500f, "inactive", "")]
    public void A_figure_a_few_pixels_tall_is_drawn_as_its_stand_in(string what, float z, string change, string drawn)
    {
        using var t = new EngineFixture();
        Camera cam = AddCamera(t.Engine);
        cam.FarClip = 1000f;
        var blue = new Material("Blue", Color.Blue);
        var skin = new Material("Skin", new Color(0.9f, 0.7f, 0.6f));
        StandIn figure = AddFigure(t.Engine, z, blue, skin);
        if (change == "clone") GameObject.Instantiate(figure.GameObject, new Vector3(1f, -0.9f, z), figure.Transform.Rotation);
        if (change == "body off") figure.Colour!.Enabled = false;
        if (change == "stand-in off") figure.BelowPixels = 0f;
        if (change == "aside") figure.Transform.Position = new Vector3(0f, -0.9f, -z);
        if (change == "inactive") figure.GameObject.SetActive(false);
        float pixelsPerUnit = 480f / MathF.Tan(30f * EngineMath.DEGREE_TO_RADIANT);
        var q = new RenderQueue();
        var library = new MeshLibrary(t.Engine.Log);

        // The last argument widens the limit: with it 7.5 px must count as small enough and 10.7
        // px must not.
        q.Build(t.Engine.Renderers, cam.ViewProjection, Vector3.Zero, library, 1, pixelsPerUnit, t.Engine.StandIns,
            change == "reach" ? QualityGovernor.REDUCED_STAND_IN_REACH : 1f);

        string Kind(DrawBatch b) => ReferenceEquals(b.Material, MeshLibrary.STAND_IN_MATERIAL) ? "stand-in" : "part";
        var kinds = q.Batches.SelectMany(b => Enumerable.Repeat(Kind(b), b.Count)).ToList();
        string seen = kinds.Count == 0 ? "" : kinds.All(k => k == "part") ? "parts" : string.Join(", ", kinds);
        Assert.True(drawn == seen, what + ": drew \"" + seen + "\", not \"" + drawn + "\"");
        Assert.Equal(q.StandInsShown, kinds.Count(k => k == "stand-in"));
        if (drawn != "stand-in") return;
        // In the body's colour below and the head's above, placed and turned with the figure.
        DrawBatch box = q.Batches.Single();
        Assert.Same(library.StandInBox(blue.Color, skin.Color), box.Mesh);
        // Vector3.Transform expects the translation in the last row, so the GPU's copy is
        // transposed back first.
        Matrix4x4 world = Matrix4x4.Transpose(box.Transforms[0]);
        Assert.Equal(new Vector3(0f, 0f, z), Vector3.Transform(Vector3.Zero, world), new Vector3Comparer(1e-3f));
        // The box's width (x) lies along the world's z once the figure is turned a quarter round.
        Assert.Equal(0.5f, MathF.Abs(Vector3.TransformNormal(Vector3.UnitX, world).Z), 3);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values that count as equal must have equal hashes, and with a tolerance only a constant
        /// ensures it: two points a hair apart would otherwise hash differently.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
