/*
 * Fills an engine with a fixed still scene made of simple shapes. Build places the camera, then
 * sends each solid through Shape, which makes one game object with a mesh renderer, while Outlined
 * supplies the materials. PlayVerb passes Build as the builder of the "Demo" scene when no side
 * scene is named. Nothing is remembered between calls, so a second call on an engine creates a
 * second set of objects.
 */
using System.Numerics;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;

namespace Varnhold.App;

/// <summary>
/// The scene the window shows until the game's levels are in: a round island in the sea with a
/// red cube at +x and a blue cube at −x in front of a camera looking along +z, and a few shapes
/// around them to show the light, the outlines and the shadows. The windowed test checks that
/// the red cube shows on the right of the picture, where the camera's maths says it is.
/// </summary>
public static class DemoScene
{
    public const string RED_CUBE = "Red Cube";
    public const string BLUE_CUBE = "Blue Cube";

    /// <summary>
    /// There is no water mesh: the sea is this colour, used as the camera's background.
    /// </summary>
    public static readonly Color Sea = Color.FromBytes(72, 152, 178);
    public static readonly Color RedColor = Color.FromBytes(222, 58, 48);
    public static readonly Color BlueColor = Color.FromBytes(52, 98, 226);

    /// <summary>
    /// One outline width for every material here, since all of them are made by Outlined.
    /// </summary>
    private const float OUTLINE = 0.05f;

    public static void Build(Engine engine)
    {
        var camera = new GameObject(engine, "Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0f, 5.5f, -11f);
        // The position has to be set first, because the view direction runs from it to the target:
        // 5.1 down over 11.6 forward, about 24 degrees below level.
        camera.Transform.LookAt(new Vector3(0f, 0.4f, 0.6f));
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.Background = Sea;
        });

        Material sand = Outlined("Sand", Color.FromBytes(236, 212, 150));
        // Both islands are given this one material object, as trunks share bark and crowns share
        // leaves.
        Material grass = Outlined("Grass", Color.FromBytes(126, 190, 86));
        Shape(engine, "Beach", MeshShape.Cylinder, new Vector3(0f, -0.45f, 0.6f), new Vector3(10.4f, 0.5f, 10.4f), sand);
        // Reading y as the centre and scale as the full size, the island's top is at -0.3 + 0.3 =
        // 0, the level the cubes stand on (0.5 - 0.5). The beach's top is at -0.45 + 0.25 = -0.2
        // and it is 1.2 wider, so it shows as a rim 0.6 wide.
        Shape(engine, "Island", MeshShape.Cylinder, new Vector3(0f, -0.3f, 0.6f), new Vector3(9.2f, 0.6f, 9.2f), grass);
        Shape(engine, "Far Island", MeshShape.Cylinder, new Vector3(-3f, -0.3f, 14f), new Vector3(6f, 0.6f, 6f), grass);

        Shape(engine, RED_CUBE, MeshShape.Cube, new Vector3(1.8f, 0.5f, 0f), Vector3.One, Outlined("Red", RedColor), shadow: true);
        Shape(engine, BLUE_CUBE, MeshShape.Cube, new Vector3(-1.8f, 0.5f, 0f), Vector3.One, Outlined("Blue", BlueColor), shadow: true);

        Shape(engine, "Figure", MeshShape.Capsule, new Vector3(0f, 0.55f, 0.8f), new Vector3(0.55f), Outlined("Cloth", Color.FromBytes(245, 236, 214)), shadow: true);
        Shape(engine, "Ball", MeshShape.Sphere, new Vector3(-0.7f, 0.35f, -1.7f), new Vector3(0.7f), Outlined("Gold", Color.FromBytes(246, 196, 64)), shadow: true);
        GameObject crate = Shape(engine, "Crate", MeshShape.Cube, new Vector3(0.9f, 0.3f, -2.2f), new Vector3(0.6f), Outlined("Wood", Color.FromBytes(182, 124, 72)), shadow: true);
        // Shape sets no rotation, so the turn is applied to the object it returns.
        crate.Transform.Rotation = EngineMath.TurnY(30f);

        Material bark = Outlined("Bark", Color.FromBytes(132, 92, 60));
        Material leaves = Outlined("Leaves", Color.FromBytes(62, 150, 84));
        Shape(engine, "Trunk", MeshShape.Cylinder, new Vector3(2.7f, 0.3f, 2.8f), new Vector3(0.3f, 0.6f, 0.3f), bark);
        Shape(engine, "Tree", MeshShape.Cone, new Vector3(2.7f, 1.3f, 2.8f), new Vector3(1.3f, 1.6f, 1.3f), leaves, shadow: true);
        Shape(engine, "Far Trunk", MeshShape.Cylinder, new Vector3(-2.4f, 0.3f, 14.5f), new Vector3(0.3f, 0.6f, 0.3f), bark);
        Shape(engine, "Far Tree", MeshShape.Cone, new Vector3(-2.4f, 1.3f, 14.5f), new Vector3(1.3f, 1.6f, 1.3f), leaves, shadow: true);

        Shape(engine, "Tower", MeshShape.Cylinder, new Vector3(-2.7f, 0.9f, 2.6f), new Vector3(1f, 1.8f, 1f), Outlined("Stone", Color.FromBytes(196, 196, 206)), shadow: true);
        // Read the same way, the roof starts at 2.25 - 0.45 = 1.8, just where the tower ends (0.9
        // + 0.9). Changing the tower's height means moving the roof.
        Shape(engine, "Roof", MeshShape.Cone, new Vector3(-2.7f, 2.25f, 2.6f), new Vector3(1.3f, 0.9f, 1.3f), Outlined("Tiles", Color.FromBytes(200, 70, 58)));
        Shape(engine, "Lantern", MeshShape.Sphere, new Vector3(0.2f, 2.4f, 2.4f), new Vector3(0.45f), Outlined("Glow", Color.FromBytes(255, 232, 150)), shadow: true);
    }

    private static Material Outlined(string name, Color color) => Material.Outlined(name, color, Color.Black, OUTLINE);

    /// <summary>
    /// The blob shadow is off unless asked for. The ground pieces, trunks and roof leave it off, so
    /// a tree casts one from its crown and the tower one from its body.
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
