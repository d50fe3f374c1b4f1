using System.Numerics;
using Extensions;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Managers;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Physics;
using Varnhold.Platform.Scenes;
using Varnhold.Soldier;

namespace Varnhold.Level;

/// <summary>
/// Turns one level file into the scene the game expects: the main camera, the ground under the
/// pointer, every manager with the level's values, the islands (floor, trigger volume, coloured
/// rim, arrow, glow, neutral figures), both armies (main figure first), the flagstone templates
/// and the parent roads are laid under. Objects are made in the order the game searches them:
/// islands in file order, each army's main figure first.
/// </summary>
public static partial class LevelBuilder
{
    /// <summary>The tag of the parts of an island that take the dark variant of a colour.</summary>
    public const string DARKER_TAG = "Darker";

    /// <summary>Height of the ground surface the pointer rays hit; well under the floors so that no soldier stands on it.</summary>
    public const float GROUND_TOP = -3f;

    /// <summary>The side of the square of ground under the sea, centred on the origin: a press is found on it, nowhere else.</summary>
    public const float GROUND_SIDE = 4000f;

    private const float RIM_WIDTH = 3f;
    private const float ROAD_HALF_WIDTH = 2f;
    private const float FLAGSTONE_THICKNESS = 0.4f;

    private static readonly (DoorEnum door, Vector3 direction)[] RIM =
    {
        (DoorEnum.Front, new(0f, 0f, 1f)),
        (DoorEnum.Back, new(0f, 0f, -1f)),
        (DoorEnum.Right, new(1f, 0f, 0f)),
        (DoorEnum.Left, new(-1f, 0f, 0f)),
        (DoorEnum.FrontRight, new(1f, 0f, 1f)),
        (DoorEnum.FrontLeft, new(-1f, 0f, 1f)),
        (DoorEnum.BackRight, new(1f, 0f, -1f)),
        (DoorEnum.BackLeft, new(-1f, 0f, -1f)),
    };

    /// <summary>Fills <paramref name="scene"/> (the active scene) with the level.</summary>
    public static LevelInfo Build(Scene scene, LevelDefinition level)
    {
        // The soldiers' probe rays, thousands a frame, only ever look for the islands' floors.
        Engine.Current.Physics.StaticGridLayers = Layers.GetMask(GameLayers.ISLAND);
        var context = new LevelBuildContext(scene, level, Dressed(new LevelPalette(Engine.Current.Settings.Palette, level.Theme)));
        var info = new GameObject("Level").AddComponent<LevelInfo>(i => i.Definition = level);
        context.Info = info;

        BuildCamera(context);
        BuildGround(context);
        BuildManagers(context);
        BuildTemplates(context);
        var islandsRoot = new GameObject("Islands");
        foreach (IslandDefinition island in level.Islands) BuildIsland(context, island, islandsRoot.Transform);
        BuildArmy(context, SoldierType.Ally, level.AllyArmy);
        BuildArmy(context, SoldierType.Enemy, level.EnemyArmy);
        BuildSceneExtras(context);
        BuildScreensAndCameras(context);
        BuildLook(context);

        // Queries at start-up (the neighbour rays) must see every collider where it was put.
        Engine.Current.Physics.SyncTransforms();
        return info;
    }

    /// <summary>Hook for later parts of the game: scene-wide pieces (screens, virtual cameras, effects).</summary>
    static partial void BuildSceneExtras(LevelBuildContext context);

    /// <summary>Hook for the scenery: shores and the moving sea.</summary>
    static partial void BuildLook(LevelBuildContext context);

    /// <summary>Hook for the interface: the canvas with its screens, the virtual cameras, the coin value.</summary>
    static partial void BuildScreensAndCameras(LevelBuildContext context);

    /// <summary>Hook for later parts of the game: what an island needs beyond what is built here (counters, castle, particles).</summary>
    static partial void BuildIslandExtras(LevelBuildContext context, IslandDefinition island, IslandControl control);

    /// <summary>Hook for later parts of the game: what a soldier needs beyond what is built here.</summary>
    static partial void BuildSoldierExtras(LevelBuildContext context, GameObject soldier, SoldierType side, bool isMain);

    private static void BuildCamera(LevelBuildContext c)
    {
        LevelCamera cam = c.Level.Camera;
        float allyZ = HomeOf(c.Level, SoldierType.Ally)?.Z ?? 0f;
        float enemyZ = HomeOf(c.Level, SoldierType.Enemy)?.Z ?? 0f;
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        go.Transform.Position = new Vector3(0f, cam.Height, allyZ - cam.Distance);
        // The gameplay camera's look point: half of the player's destination plus 0.3 of the opponent's.
        go.Transform.LookAt(new Vector3(0f, 0f, allyZ * 0.5f + enemyZ * 0.3f));
        go.AddComponent<Camera>(k => k.FieldOfView = cam.FieldOfView);
        c.MainCamera = go;
    }

    private static void BuildGround(LevelBuildContext c)
    {
        var ground = new GameObject("Ground") { Layer = Layers.NameToLayer("Ground") };
        ground.Transform.Position = new Vector3(0f, GROUND_TOP, 0f);
        ground.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(GROUND_SIDE, 1f, GROUND_SIDE);
            b.Center = new Vector3(0f, -0.5f, 0f);
        });
        var water = new GameObject("Water", ground.Transform);
        water.Transform.LocalPosition = new Vector3(0f, 2.4f, 0f);
        water.Transform.LocalScale = new Vector3(GROUND_SIDE, 1f, GROUND_SIDE);
        water.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Plane;
            r.Material = c.Palette.Water;
        });
        c.Ground = ground;
    }

    private static void BuildManagers(LevelBuildContext c)
    {
        LevelTuning t = c.Level.Tuning;
        new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("CameraManager").AddComponent<CameraManager>();
        new GameObject("InputManager").AddComponent<InputManager>(m => m.MouseThreshold = t.MouseThreshold);
        new GameObject("IslandManager").AddComponent<IslandManager>(m => m.DoorHeight = t.DoorHeight);
        c.Roads = new GameObject("RoadManager").AddComponent<RoadManager>(m =>
        {
            m.FlagstoneSpeed = t.FlagstoneSpeed;
            m.FlagstoneHeight = t.FlagstoneHeight;
            m.FlagstoneDelayAmount = t.FlagstoneDelay;
            m.FlagstoneGap = t.FlagstoneGap;
        });
        new GameObject("ArmyManager").AddComponent<ArmyManager>();
        new GameObject("AIManager").AddComponent<AIManager>();
        new GameObject("CanvasManager").AddComponent<CanvasManager>();
        new GameObject("ColorManager").AddComponent<ColorManager>(m => c.Palette.ApplyTo(m));
    }

    private static void BuildTemplates(LevelBuildContext c)
    {
        // Templates sit under an inactive parent: they take part in nothing until copied.
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        float smallest = float.MaxValue;
        foreach (IslandDefinition island in c.Level.Islands) smallest = MathF.Min(smallest, island.Size);
        float length = LevelGeometry.FlagstoneLength(c.Level.Tuning.FlagstoneGap, smallest);
        // At no turn a flagstone lies across a road along x; its right half is on -z, the right of +x.
        GameObject right = Flagstone(c, "Road Right", templates.Transform, -ROAD_HALF_WIDTH / 2f, length);
        GameObject left = Flagstone(c, "Road Left", templates.Transform, ROAD_HALF_WIDTH / 2f, length);
        var dust = new GameObject("Wall Particle", templates.Transform);
        Effect(dust, playOnAwake: false, looping: false, burst: 10, rate: 0f, duration: 0.2f, ParticleShape.Hemisphere, speed: new(1f, 2.5f),
            lifetime: new(0.35f, 0.7f), size: (0.35f, 0.05f), colour: new Color(0.86f, 0.80f, 0.68f), gravity: 0.4f, radius: 0.8f);
        var roadParent = new GameObject("Road");
        c.Roads!.RoadRight = right;
        c.Roads.RoadLeft = left;
        c.Roads.WallParticle = dust;
        c.Roads.RoadParent = roadParent.Transform;
    }

    private static GameObject Flagstone(LevelBuildContext c, string name, Transform parent, float zOffset, float length)
    {
        var half = new GameObject(name, parent) { Layer = Layers.NameToLayer("Island") };
        var size = new Vector3(length, FLAGSTONE_THICKNESS, ROAD_HALF_WIDTH * 0.96f);
        var center = new Vector3(0f, -FLAGSTONE_THICKNESS / 2f, zOffset);
        // Off until the road manager lays the copy in the road: copies start out of the physics.
        SolidBox(half, size, center, c.Palette.Stone, colliding: false);
        return half;
    }

    /// <summary>A solid box on <paramref name="go"/>: a collider and a mesh of one size and centre; the collider starts off unless <paramref name="colliding"/>.</summary>
    private static void SolidBox(GameObject go, Vector3 size, Vector3 center, Material material, bool colliding = true)
    {
        go.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.Center = center;
            if (!colliding) b.Enabled = false;
        });
        go.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Custom;
            r.Mesh = LevelMeshes.Box(size, center);
            r.Material = material;
        });
    }

    private static void BuildIsland(LevelBuildContext c, IslandDefinition d, Transform parent)
    {
        float s = d.Size;
        float side = 2f * LevelGeometry.FLOOR_HALF_SIDE;
        var root = new GameObject(d.Id, parent);
        root.Transform.Position = new Vector3(d.X, 0f, d.Z);

        var floor = new GameObject("Floor", root.Transform) { Tag = "Island", Layer = Layers.NameToLayer("Island") };
        floor.Transform.LocalScale = new Vector3(s, 1f, s);
        var floorSize = new Vector3(side, LevelGeometry.FLOOR_DEPTH, side);
        var floorCenter = new Vector3(0f, -LevelGeometry.FLOOR_DEPTH / 2f, 0f);
        SolidBox(floor, floorSize, floorCenter, c.Palette.Grass);
        List<DoorData> parts = BuildColouredParts(floor.Transform, side);

        var arrowOrigin = new GameObject("Arrow Origin", root.Transform);
        arrowOrigin.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        var arrow = new GameObject("Arrow", arrowOrigin.Transform);
        arrow.Transform.LocalScale = new Vector3(s, 1f, s);
        arrow.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Custom;
            r.Mesh = LevelMeshes.Arrow(LevelGeometry.FLOOR_HALF_SIDE - 0.6f, 1.3f, 0.05f);
            r.Material = c.Palette.Arrow;
        });
        arrowOrigin.SetActive(false);

        var glow = new GameObject("Glow", root.Transform);
        ParticleSystem glowParticle = Effect(glow, playOnAwake: false, looping: true, burst: 0, rate: 14f, duration: 1f, ParticleShape.Box,
            speed: new(0.6f, 1.4f), lifetime: new(0.8f, 1.4f), size: (0.25f, 0.05f), colour: new Color(1f, 0.92f, 0.5f), gravity: -0.05f,
            box: new Vector3(side * s * 0.9f, 0.1f, side * s * 0.9f));

        List<GameObject> figures = d.Owner == SoldierType.Unbiased ? BuildNeutralFigures(c, d, root.Transform) : new List<GameObject>();

        // Trigger volume and sensor on the island's own object, next to its behaviour.
        root.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Size = new Vector3(side * s, 6f, side * s);
            b.Center = new Vector3(0f, 2f, 0f);
        });
        root.AddComponent<Animator>(a => a.Controller = AnimatorController.Named("island"));
        IslandControl control = root.AddComponent<IslandControl>(i =>
        {
            i.IsBase = d.IsBase;
            i.SoldierType = d.Owner;
            i.SoldierCount = d.Soldiers;
            i.Floor = floor;
            i.DoorList = parts;
            i.ArrowOrigin = arrowOrigin;
            i.GlowParticle = glowParticle;
            i.SoldierList = figures;
        });
        root.AddComponent<IslandCollisionControl>();
        c.Info!.Add(d.Id, floor);
        c.Islands[d.Id] = control;
        BuildIslandExtras(c, d, control);
    }

    /// <summary>
    /// The island's coloured parts: eight rim pieces, one per door direction (the front one first,
    /// since an island reads its first part to tell whether it is outlined), then the four cliff
    /// faces, tagged "Darker".
    /// </summary>
    private static List<DoorData> BuildColouredParts(Transform floor, float side)
    {
        var parts = new List<DoorData>();
        float half = side / 2f, inner = half - RIM_WIDTH, middle = half - RIM_WIDTH / 2f;
        const float height = 0.06f;
        foreach ((DoorEnum door, Vector3 dir) in RIM)
        {
            bool corner = dir.X != 0f && dir.Z != 0f;
            var center = new Vector3(dir.X * middle, height / 2f, dir.Z * middle);
            var size = corner
                ? new Vector3(RIM_WIDTH, height, RIM_WIDTH)
                : dir.X == 0f ? new Vector3(2f * inner, height, RIM_WIDTH) : new Vector3(RIM_WIDTH, height, 2f * inner);
            parts.Add(new DoorData { doorEnum = door, doorGo = Part(floor, "Rim " + door, center, size, darker: false) });
        }
        float depth = LevelGeometry.FLOOR_DEPTH;
        foreach ((DoorEnum door, Vector3 dir) in RIM[..4])
        {
            var center = new Vector3(dir.X * (half + 0.02f), -depth / 2f, dir.Z * (half + 0.02f));
            var size = dir.X == 0f ? new Vector3(side + 0.08f, depth, 0.04f) : new Vector3(0.04f, depth, side + 0.08f);
            parts.Add(new DoorData { doorEnum = DoorEnum.Undefined, doorGo = Part(floor, "Cliff " + door, center, size, darker: true) });
        }
        return parts;
    }

    private static GameObject Part(Transform floor, string name, Vector3 center, Vector3 size, bool darker)
    {
        var part = new GameObject(name, floor);
        if (darker) part.Tag = DARKER_TAG;
        // The mesh sits at the part's origin so that a door raised by its own position moves with it.
        part.Transform.LocalPosition = center;
        part.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = MeshShape.Custom;
            r.Mesh = LevelMeshes.Box(size, Vector3.Zero);
        });
        return part;
    }

    private static List<GameObject> BuildNeutralFigures(LevelBuildContext c, IslandDefinition d, Transform island)
    {
        var figures = new List<GameObject>();
        for (int i = 0; i < d.Soldiers; i++)
        {
            Vector2 at;
            if (d.Figures is not null)
            {
                at = new Vector2(d.Figures[i].X, d.Figures[i].Z);
            }
            else
            {
                // A ring facing the player: the first figure at the front, the rest around it.
                float a = i * MathF.Tau / d.Soldiers;
                float r = d.Soldiers == 1 ? 0f : 2.6f * d.Size;
                at = new Vector2(MathF.Sin(a) * r, -MathF.Cos(a) * r);
            }
            GameObject figure = Figure(c, "Neutral " + i, new Vector3(d.X + at.X, 0f, d.Z + at.Y), c.Palette.Rim, crown: false);
            figure.Transform.Rotation = EngineMath.TurnY(180f);
            figures.Add(figure);
        }
        return figures;
    }

    private static void BuildArmy(LevelBuildContext c, SoldierType side, int size)
    {
        IslandDefinition? home = HomeOf(c.Level, side);
        if (home is null || size < 1) return;
        var root = new GameObject(side == SoldierType.Ally ? "Allies" : "Enemies");
        Material colour = side == SoldierType.Ally ? c.Palette.Blue : c.Palette.Red;
        List<Vector3> offsets = PositionOffsetData.offsetList;
        float facing = side == SoldierType.Ally ? 0f : 180f;
        for (int i = 0; i < size; i++)
        {
            Vector3 o = offsets[i % offsets.Count];
            bool isMain = i == 0;
            string name = isMain ? (side == SoldierType.Ally ? "Main Character" : "Main Enemy") : side + " " + i;
            GameObject soldier = Figure(c, name, new Vector3(home.X + o.X, 0f, home.Z + o.Z), colour, crown: isMain, root.Transform);
            SideMark(c, soldier, side);
            soldier.Tag = side == SoldierType.Ally ? "Ally" : "Enemy";
            soldier.Transform.Rotation = EngineMath.TurnY(facing);
            float speed = c.Level.Tuning.SoldierSpeed;
            if (side == SoldierType.Ally) soldier.AddComponent<AllyControl>(a => a.MovementSpeed = speed);
            else soldier.AddComponent<EnemyControl>(e => e.MovementSpeed = speed);
            BuildSoldierExtras(c, soldier, side, isMain);
        }
    }

    /// <summary>A soldier figure: rigid body with frozen rotation standing on its feet (the pivot), collider, animator and simple body parts.</summary>
    private static GameObject Figure(LevelBuildContext c, string name, Vector3 position, Material colour, bool crown, Transform? parent = null)
    {
        var go = new GameObject(name, parent) { Layer = Layers.NameToLayer("Soldier") };
        go.Transform.Position = position;
        MeshRenderer body = Part(go, "Body", MeshShape.Capsule, new Vector3(0f, 0.95f, 0f), new Vector3(0.62f, 0.42f, 0.5f), colour);
        MeshRenderer head = Part(go, "Head", MeshShape.Sphere, new Vector3(0f, 1.62f, 0f), new Vector3(0.42f, 0.42f, 0.42f), c.Palette.Skin);
        Part(go, "ArmL", MeshShape.Cube, new Vector3(-0.42f, 1.0f, 0f), new Vector3(0.16f, 0.55f, 0.16f), colour);
        Part(go, "ArmR", MeshShape.Cube, new Vector3(0.42f, 1.0f, 0f), new Vector3(0.16f, 0.55f, 0.16f), colour);
        Part(go, "LegL", MeshShape.Cube, new Vector3(-0.14f, 0.3f, 0f), new Vector3(0.18f, 0.6f, 0.18f), colour);
        Part(go, "LegR", MeshShape.Cube, new Vector3(0.14f, 0.3f, 0f), new Vector3(0.18f, 0.6f, 0.18f), colour);
        if (crown) Part(go, "Crown", MeshShape.Cone, new Vector3(0f, 1.86f, 0f), new Vector3(0.36f, 0.3f, 0.36f), c.Palette.Gold);
        // Seen from far away the figure is one box in its body's colour, turned as it is.
        go.AddComponent<StandIn>(s =>
        {
            s.Centre = STAND_IN_CENTRE;
            s.Size = STAND_IN_SIZE;
            s.Colour = body;
            s.Top = head;
        });
        go.AddComponent<CapsuleCollider>(k =>
        {
            k.Radius = 0.35f;
            k.Height = 1.8f;
            k.Center = new Vector3(0f, 0.9f, 0f);
        });
        go.AddComponent<Rigidbody>(b =>
        {
            b.FreezeRotation = true;
            b.UseGravity = true;
        });
        go.AddComponent<Animator>(a => a.Controller = AnimatorController.Named("soldier"));
        return go;
    }

    /// <summary>The box a figure is drawn as when it is a few pixels tall: about its width, height and depth, standing on its feet.</summary>
    private static readonly Vector3 STAND_IN_CENTRE = new(0f, 0.9f, 0f);
    private static readonly Vector3 STAND_IN_SIZE = new(0.5f, 1.8f, 0.4f);

    private static MeshRenderer Part(GameObject owner, string name, MeshShape shape, Vector3 at, Vector3 scale, Material material)
    {
        var part = new GameObject(name, owner.Transform);
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = scale;
        return part.AddComponent<MeshRenderer>(r =>
        {
            r.Shape = shape;
            r.Material = material;
        });
    }

    /// <summary>The island a side's army stands on: the last one it owns in file order, as the armies settle on it.</summary>
    public static IslandDefinition? HomeOf(LevelDefinition level, SoldierType side) => level.Islands.LastOrDefault(i => i.Owner == side);
}
