/*
 * Builds a fixed display scene straight into an engine's object tree, with no state of its own
 * beyond constants and colours. Build places the camera first, then the solid shapes and the spark
 * emitter, and last hands over to BuildInterface for the canvas and what hangs under it. World
 * objects are made through Shape and given materials by Outlined, while interface objects go
 * through Element, which Icon and Label wrap for the two common cases. Positions are written out
 * by hand and depend on one another, so moving or resizing one object usually means adjusting its
 * neighbours.
 */
using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Ui;

namespace Varnhold.App;

/// <summary>
/// The scene the window shows until the game's levels are in: a round island in the sea with a
/// red cube at +x and a blue cube at −x in front of a camera looking along +z, and a few shapes
/// around them to show the light, the outlines, the shadows and a fountain of sparks, under a
/// small interface (a coin counter, a bar, a ring, the icons and text). The windowed test checks
/// that the red cube shows on the right of the picture, where the camera's maths says it is.
/// </summary>
public static class DemoScene
{
    /// <summary>
    /// The names are public so that code outside can look the built objects up by the same strings
    /// that Build gives them.
    /// </summary>
    public const string RED_CUBE = "Red Cube";
    public const string BLUE_CUBE = "Blue Cube";
    /// <summary>
    /// Names the object, not the picture: the icon drawn is "coin" in lower case, and the label
    /// beside it is a separate object called "Coins".
    /// </summary>
    public const string COIN_ICON = "Coin";
    public const string LEVEL_TRACK = "Level Track";
    public const string CAPTURE_RING = "Capture Ring";

    /// <summary>How much of the level bar and of the capture ring is filled.</summary>
    public const float LEVEL_FILL = 0.65f;
    public const float RING_FILL = 0.7f;

    /// <summary>
    /// No mesh stands for the water. This is the camera's background colour, seen wherever no shape
    /// covers the picture.
    /// </summary>
    public static readonly Color Sea = Color.FromBytes(72, 152, 178);
    public static readonly Color RedColor = Color.FromBytes(222, 58, 48);
    public static readonly Color BlueColor = Color.FromBytes(52, 98, 226);

    /// <summary>
    /// Shared by every material here through Outlined, so one change alters the outline of all
    /// shapes together.
    /// </summary>
    private const float OUTLINE = 0.05f;

    /// <summary>
    /// Only adds objects and clears nothing, so a second call on the same engine would lay a second
    /// set over the first.
    /// </summary>
    public static void Build(Engine engine)
    {
        var camera = new GameObject(engine, "Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0f, 5.5f, -11f);
        // Camera and target both have x = 0, so the view tilts down (5.1 over 11.6, about 24
        // degrees) without turning sideways. That keeps +x on the right of the picture, and the
        // red cube with it.
        camera.Transform.LookAt(new Vector3(0f, 0.4f, 0.6f));
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.Background = Sea;
        });

        Material sand = Outlined("Sand", Color.FromBytes(236, 212, 150));
        Material grass = Outlined("Grass", Color.FromBytes(126, 190, 86));
        // Ground level is y = 0, the top of the grass: -0.3 plus half of 0.6. The beach tops out
        // at -0.45 + 0.25 = -0.2 and is 1.2 wider, so it shows as a lower rim 0.6 wide around the
        // grass.
        Shape(engine, "Beach", MeshShape.Cylinder, new Vector3(0f, -0.45f, 0.6f), new Vector3(10.4f, 0.5f, 10.4f), sand);
        Shape(engine, "Island", MeshShape.Cylinder, new Vector3(0f, -0.3f, 0.6f), new Vector3(9.2f, 0.6f, 9.2f), grass);
        Shape(engine, "Far Island", MeshShape.Cylinder, new Vector3(-3f, -0.3f, 14f), new Vector3(6f, 0.6f, 6f), grass);

        // The cubes mirror each other about x = 0. Their centre height is half their scale, which
        // rests them on the grass; the ball, crate, trunks and tower follow the same rule.
        Shape(engine, RED_CUBE, MeshShape.Cube, new Vector3(1.8f, 0.5f, 0f), Vector3.One, Outlined("Red", RedColor), shadow: true);
        Shape(engine, BLUE_CUBE, MeshShape.Cube, new Vector3(-1.8f, 0.5f, 0f), Vector3.One, Outlined("Blue", BlueColor), shadow: true);

        Shape(engine, "Figure", MeshShape.Capsule, new Vector3(0f, 0.55f, 0.8f), new Vector3(0.55f), Outlined("Cloth", Color.FromBytes(245, 236, 214)), shadow: true);
        Shape(engine, "Ball", MeshShape.Sphere, new Vector3(-0.7f, 0.35f, -1.7f), new Vector3(0.7f), Outlined("Gold", Color.FromBytes(246, 196, 64)), shadow: true);
        GameObject crate = Shape(engine, "Crate", MeshShape.Cube, new Vector3(0.9f, 0.3f, -2.2f), new Vector3(0.6f), Outlined("Wood", Color.FromBytes(182, 124, 72)), shadow: true);
        // A turn about the vertical axis only, so the crate's base stays flat on the ground.
        crate.Transform.Rotation = EngineMath.TurnY(30f);

        Material bark = Outlined("Bark", Color.FromBytes(132, 92, 60));
        Material leaves = Outlined("Leaves", Color.FromBytes(62, 150, 84));
        Shape(engine, "Trunk", MeshShape.Cylinder, new Vector3(2.7f, 0.3f, 2.8f), new Vector3(0.3f, 0.6f, 0.3f), bark);
        // The crown reaches from 0.5 to 2.1 and so overlaps the trunk, which ends at 0.6, leaving
        // no gap. It casts the shadow for both.
        Shape(engine, "Tree", MeshShape.Cone, new Vector3(2.7f, 1.3f, 2.8f), new Vector3(1.3f, 1.6f, 1.3f), leaves, shadow: true);
        Shape(engine, "Far Trunk", MeshShape.Cylinder, new Vector3(-2.4f, 0.3f, 14.5f), new Vector3(0.3f, 0.6f, 0.3f), bark);
        Shape(engine, "Far Tree", MeshShape.Cone, new Vector3(-2.4f, 1.3f, 14.5f), new Vector3(1.3f, 1.6f, 1.3f), leaves, shadow: true);

        Shape(engine, "Tower", MeshShape.Cylinder, new Vector3(-2.7f, 0.9f, 2.6f), new Vector3(1f, 1.8f, 1f), Outlined("Stone", Color.FromBytes(196, 196, 206)), shadow: true);
        // Sits exactly on the tower: 2.25 less half of 0.9 is 1.8, the tower's height. A change to
        // either height must move the roof too.
        Shape(engine, "Roof", MeshShape.Cone, new Vector3(-2.7f, 2.25f, 2.6f), new Vector3(1.3f, 0.9f, 1.3f), Outlined("Tiles", Color.FromBytes(200, 70, 58)));
        Shape(engine, "Lantern", MeshShape.Sphere, new Vector3(0.2f, 2.4f, 2.4f), new Vector3(0.45f), Outlined("Glow", Color.FromBytes(255, 232, 150)), shadow: true);

        var sparks = new GameObject(engine, "Sparks");
        // Same x and z as the lantern and just under its top (2.4 + 0.225), so the sparks seem to
        // rise out of it.
        sparks.Transform.Position = new Vector3(0.2f, 2.6f, 2.4f);
        sparks.AddComponent<ParticleSystem>(p =>
        {
            p.Looping = true;
            p.Duration = 1f;
            // With lifetimes averaging one second, about 40 sparks are alive at a time.
            p.EmissionRate = 40f;
            p.Shape = ParticleShape.Cone;
            p.ConeAngle = 30f;
            p.ShapeRadius = 0.1f;
            p.StartSpeed = new FloatRange(1.5f, 2.5f);
            p.Lifetime = new FloatRange(0.8f, 1.2f);
            p.StartSize = 0.14f;
            p.EndSize = 0.04f;
            p.StartColor = Color.FromBytes(255, 236, 120);
            // Zero alpha makes each spark fade out instead of vanishing at the end of its life.
            p.EndColor = Color.FromBytes(255, 120, 40, 0);
            p.GravityModifier = 0.4f;
        });

        BuildInterface(engine);
    }

    private static void BuildInterface(Engine engine)
    {
        var hud = new GameObject(engine, "Interface");
        hud.AddComponent<Canvas>();

        // The bar's 508 units are shared out by hand: coin 16 to 72, its label 82 to 202, shield
        // 210 to 266, its label 272 to 312, and the track 330 to 490. A wider item has to push the
        // later ones along.
        GameObject bar = Element(hud, "Top Bar", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(508f, 84f));
        bar.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 24f;
            i.Color = new Color(0.08f, 0.14f, 0.2f, 0.6f);
        });
        Icon(bar, COIN_ICON, "coin", new Vector2(16f, 0f));
        Label(bar, "Coins", "120", new Vector2(82f, 0f), new Vector2(120f, 56f), 40f, TextAlignment.Left);
        Icon(bar, "Shield", "shield", new Vector2(210f, 0f));
        Label(bar, "Armies", "3", new Vector2(272f, 0f), new Vector2(40f, 56f), 40f, TextAlignment.Left);

        GameObject track = Element(bar, LEVEL_TRACK, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(160f, 22f), pivot: new Vector2(1f, 0.5f));
        track.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            // Half the track's height of 22, which gives fully round ends; the progress image uses
            // the same radius to match.
            i.CornerRadius = 11f;
            i.Color = new Color(0f, 0f, 0f, 0.35f);
        });
        // Anchored to all of the track with no size of its own, so it covers the track exactly.
        // The fill then shows 0.65 of the 160 units, or 104.
        GameObject progress = Element(track, "Level Progress", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        progress.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 11f;
            i.Color = Color.FromBytes(120, 220, 110);
            i.SetFill(FillMethod.Horizontal, FillOrigin.Left, LEVEL_FILL);
        });

        GameObject ring = Element(hud, CAPTURE_RING, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-210f, -60f), new Vector2(96f, 96f), pivot: new Vector2(0.5f, 1f));
        ring.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Circle;
            i.Color = new Color(1f, 1f, 1f, 0.85f);
            // Starts at the top and covers 0.7 of the circle, 252 degrees.
            i.SetFill(FillMethod.Radial360, FillOrigin.Top, RING_FILL);
        });
        // An inset of 20 centres the 56-unit icon in the 96-unit ring.
        Icon(ring, "Spike", "spike", new Vector2(20f, 0f), 56f);
        GameObject hint = Element(hud, "Hint", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(60f, -64f), new Vector2(300f, 90f), pivot: new Vector2(0.5f, 1f));
        hint.AddComponent<TextLabel>(l =>
        {
            l.Text = "Swipe toward an island\nto march there";
            l.FontSize = 26f;
            l.Bold = true;
            l.Color = Color.White;
        });
        // The negative offset puts the arrow outside the hint's left edge: it spans -56 to -8,
        // leaving 8 units before the text's box.
        Icon(hint, "Arrow", "arrow", new Vector2(-56f, 0f), 48f);
    }

    /// <summary>
    /// Makes a child of the parent, on the parent's engine. Without a pivot, it takes the left
    /// anchor's x and the middle of the anchors' y: anchors at (0, 0.5) give a pivot of (0, 0.5),
    /// so the position's x is the element's left edge.
    /// </summary>
    private static GameObject Element(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size,
        Vector2? pivot = null)
    {
        var go = new GameObject(parent.Engine, name, parent.Transform);
        go.AddComponent<UiRect>(r =>
        {
            r.SetAnchors(anchorMin, anchorMax);
            r.Pivot = pivot ?? new Vector2(anchorMin.X, 0.5f * (anchorMin.Y + anchorMax.Y));
            r.Size = size;
        });
        // Set last, once the anchors and pivot that the position is measured between are in place.
        // The lookup relies on the UiRect added just above.
        go.GetComponent<UiRect>()!.AnchoredPosition = position;
        return go;
    }

    private static void Icon(GameObject parent, string name, string icon, Vector2 position, float side = 56f)
    {
        GameObject go = Element(parent, name, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), position, new Vector2(side, side));
        go.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.Icon;
            i.Icon = icon;
        });
    }

    /// <summary>
    /// Like Icon, hangs from the middle of the parent's left edge, so a y of 0 centres it
    /// vertically in the bar.
    /// </summary>
    private static void Label(GameObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize, TextAlignment alignment)
    {
        GameObject go = Element(parent, name, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), position, size);
        go.AddComponent<TextLabel>(l =>
        {
            l.Text = text;
            l.FontSize = fontSize;
            l.Bold = true;
            l.Alignment = alignment;
            l.Color = Color.White;
        });
    }

    private static Material Outlined(string name, Color color) => Material.Outlined(name, color, Color.Black, OUTLINE);

    /// <summary>
    /// The shadow is off unless asked for; the ground pieces, trunks and roof leave it so.
    /// </summary>
    private static GameObject Shape(Engine engine, string name, MeshShape shape, Vector3 position, Vector3 scale, Material material,
        bool shadow = false)
    {
        var go = new GameObject(engine, name);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Material = material;
            r.CastsBlobShadow = shadow;
        });
        return go;
    }
}
