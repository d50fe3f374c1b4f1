using System.Numerics;
using Varnhold.Data;
using Varnhold.Enums;
using Varnhold.Island;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;
using Varnhold.Platform.Physics;
using Varnhold.Platform.Settings;
using Varnhold.Platform.Ui;
using Varnhold.UI;

namespace Varnhold.Level;

/// <summary>
/// What the islands and the armies need beyond the order path: each island's three soldier
/// counters, a base's castle and capture bar, the capture and collide effects; the fight effect
/// with its splash marks, the two castle destruction effects and the opponent's delay.
/// </summary>
public static partial class LevelBuilder
{
    /// <summary>Height over the island's centre at which its counter floats.</summary>
    private const float COUNTER_HEIGHT = 4.5f;

    /// <summary>
    /// A base's capture bar hangs from the counter's point, its pivot below its own rectangle so
    /// that it shows just under the counter at any camera height.
    /// </summary>
    private static readonly Vector2 CAPTURE_BAR_PIVOT = new(0.5f, -1.7f);

    /// <summary>
    /// The castle's towers stand 4.3 units out from a base's centre, in the gaps between the road
    /// directions on the back half and just outside the formation's outer spots, so that an army
    /// walking in to its formation passes them while the blast (radius 5 around the centre) still
    /// reaches them. They are slim and light: at that distance the blast is weak.
    /// </summary>
    private const float TOWER_RADIUS = 4.3f;
    private const float TOWER_WIDTH = 0.55f;
    private const float TOWER_MASS = 0.02f;

    private static readonly float[] TOWER_ANGLES = { 157.5f, -157.5f, 112.5f, -112.5f };

    private const int SPLASH_MARKS = 8;

    static partial void BuildIslandExtras(LevelBuildContext context, IslandDefinition island, IslandControl control)
    {
        Transform root = control.Transform;
        var canvasObject = new GameObject("Counters", root);
        Canvas canvas = canvasObject.AddComponent<Canvas>(c => c.SortOrder = -1);
        CanvasGroup group = canvasObject.AddComponent<CanvasGroup>();
        control.AllyCanvasData = SideCounter(canvasObject.Transform, "Ally Counter", root, enemy: false);
        control.EnemyCanvasData = SideCounter(canvasObject.Transform, "Enemy Counter", root, enemy: true);
        control.UnbiasedCanvasData = Counter(canvasObject.Transform, "Neutral Counter", root, new Color(0.45f, 0.42f, 0.36f), null);
        control.CaptureParticle = Burst(root, "Capture Particle", new Color(1f, 0.86f, 0.3f), 40, 5f);
        control.CollideParticle = Burst(root, "Collide Particle", new Color(0.95f, 0.95f, 0.9f), 30, 7f);
        if (island.IsBase)
        {
            control.CaptureFillImage = CaptureBar(canvasObject.Transform, root, island.Owner);
            control.CastleParts = Castle(context, island, root);
        }
        ViewLayoutOf(context.Info!.GameObject).AddCounters(new ViewLayout.IslandCounters
        {
            Island = root,
            HalfSide = LevelGeometry.HalfSide(island),
            Offset = new Vector3(0, COUNTER_HEIGHT, 0),
            Canvas = canvas,
            Group = group,
            Panels = new[] { control.AllyCanvasData.gameObject!, control.EnemyCanvasData.gameObject!, control.UnbiasedCanvasData.gameObject! },
            Bar = control.CaptureFillImage?.Transform.Parent?.GameObject,
            BarGroup = control.CaptureFillImage?.Transform.Parent?.GameObject.AddComponent<CanvasGroup>(),
            BarFill = control.CaptureFillImage,
        });
    }

    /// <summary>The scene's view layout, on the level object, made at the first need.</summary>
    internal static ViewLayout ViewLayoutOf(GameObject level) =>
        level.GetComponent<ViewLayout>() ?? level.AddComponent<ViewLayout>();

    static partial void BuildSceneExtras(LevelBuildContext context)
    {
        ArmyManager army = Engine.Current.FindObjectOfType<ArmyManager>()!;
        AIManager ai = Engine.Current.FindObjectOfType<AIManager>()!;
        bool relaxed = Varnhold.Managers.LevelManager.Instance?.PlaysRelaxed(context.Scene.BuildIndex) ?? Engine.Current.Settings.Difficulty == Difficulty.Relaxed;
        if (context.Info is not null) context.Info.Relaxed = relaxed;
        ai.AIDelay = context.Level.Tuning.AiDelay * OpponentDelayFactor(relaxed ? Difficulty.Relaxed : Difficulty.Normal);
        ai.WaitsForFirstOrder = context.Level.Tuning.OpponentStart == OpponentStart.FirstOrder;
        ai.HoldsItsIsland = context.Level.Tuning.OpponentStart == OpponentStart.Never;
        MarchCounters(ViewLayoutOf(context.Info!.GameObject));

        var fight = new GameObject("Fight Particle");
        Effect(fight, playOnAwake: true, looping: true, burst: 12, rate: 30f, duration: 1f, ParticleShape.Sphere, speed: new(1f, 3f),
            lifetime: new(0.4f, 0.9f), size: (0.7f, 0.2f), colour: new Color(0.93f, 0.88f, 0.78f), radius: 1.6f);
        var splashes = new List<GameObject>();
        var splashMaterial = new Material("Splash", new Color(0.55f, 0.08f, 0.1f));
        for (int i = 0; i < SPLASH_MARKS; i++)
        {
            // Under the effect, which hangs two units over the island: the marks lie on the floor.
            var splash = new GameObject("Splash " + i, fight.Transform);
            float a = i * 2.399963f; // golden angle: an even spread without a pattern
            float r = 1.2f + 0.35f * i;
            splash.Transform.LocalPosition = new Vector3(MathF.Sin(a) * r, -1.96f, MathF.Cos(a) * r);
            splash.Transform.LocalScale = Vector3.Zero;
            // The mark grows by a uniform scale; a flat disc under it keeps it a stain on the floor.
            var stain = new GameObject("Stain", splash.Transform);
            stain.Transform.LocalScale = new Vector3(2.2f, 0.04f, 2.2f);
            stain.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Cylinder; m.Material = splashMaterial; });
            splash.SetActive(false);
            splashes.Add(splash);
        }
        fight.AddComponent<ParticleControl>(pc => pc.SplashList = splashes);
        fight.SetActive(false);
        army.FightParticle = fight;
        army.SplashList = splashes;

        army.CastleDestroyParticle = Debris("Castle Destroy Particle (player)");
        ai.CastleDestroyParticle = Debris("Castle Destroy Particle (opponent)");
    }

    /// <summary>A side's counter, in its colour and with its emblem: blue with a shield for the player, red with a spike for the opponent.</summary>
    private static IslandCanvasData SideCounter(Transform canvas, string name, Transform target, bool enemy) => enemy
        ? Counter(canvas, name, target, SideColors.EnemyCounter(new Color(0.78f, 0.18f, 0.16f)), "spike")
        : Counter(canvas, name, target, SideColors.AllyCounter, "shield");

    /// <summary>A rounded panel on the canvas that follows <paramref name="target"/> at counter height; its background is returned.</summary>
    private static Image FollowingPanel(GameObject panel, Transform target, Vector2 size, Vector2 pivot, float cornerRadius, Color colour)
    {
        panel.AddComponent<UiRect>(r => { r.Size = size; r.Pivot = pivot; });
        panel.AddComponent<WorldPanel>(w => { w.Target = target; w.WorldOffset = new Vector3(0, COUNTER_HEIGHT, 0); });
        return panel.AddComponent<Image>(i => { i.Shape = ImageShape.RoundedRectangle; i.CornerRadius = cornerRadius; i.Color = colour; });
    }

    private static IslandCanvasData Counter(Transform canvas, string name, Transform island, Color colour, string? icon)
    {
        var panel = new GameObject(name, canvas);
        Image background = FollowingPanel(panel, island, new Vector2(74, 40), new Vector2(0.5f, 0.5f), 12f, colour);
        if (icon is not null)
        {
            var iconObject = new GameObject("Icon", panel.Transform);
            UiRect iconRect = iconObject.AddComponent<UiRect>();
            iconRect.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
            iconRect.Pivot = new Vector2(0, 0.5f);
            iconRect.Size = new Vector2(26, 26);
            iconObject.Transform.LocalPosition = new Vector3(6, 0, 0);
            iconObject.AddComponent<Image>(i => { i.Shape = ImageShape.Icon; i.Icon = icon; i.Color = Color.White; });
        }
        var label = new GameObject("Count", panel.Transform);
        label.AddComponent<UiRect>().Stretch();
        if (icon is not null) label.Transform.LocalPosition = new Vector3(12, 0, 0);
        TextLabel text = label.AddComponent<TextLabel>(t => { t.FontSize = 26f; t.Bold = true; t.Color = Color.White; t.Text = ""; });
        panel.SetActive(false);
        return new IslandCanvasData { gameObject = panel, image = background, text = text };
    }

    /// <summary>
    /// The two counters a marching army carries over its leader, in the side's colour and with
    /// its emblem, as the island counters look; drawn with the island counters, under the screens.
    /// </summary>
    private static void MarchCounters(ViewLayout view)
    {
        var canvasObject = new GameObject("March Counters");
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = -1);
        foreach (bool enemy in new[] { false, true })
        {
            var holder = new GameObject(enemy ? "Enemy March" : "Ally March");
            IslandCanvasData counter = SideCounter(canvasObject.Transform, enemy ? "Enemy March Counter" : "Ally March Counter", holder.Transform, enemy);
            view.AddPiece(enemy ? "enemyMarch" : "allyMarch", counter.gameObject!, band: false);
            holder.AddComponent<Varnhold.UI.MarchCounter>(m =>
            {
                m.IsEnemy = enemy;
                m.Panel = counter.gameObject;
                m.Follow = counter.gameObject!.GetComponent<WorldPanel>();
                m.Text = counter.text;
            });
        }
    }

    private static Image CaptureBar(Transform canvas, Transform island, SoldierType owner)
    {
        // The bar fills in the colour of the side that takes the base: the other side's.
        Color fill = owner == SoldierType.Enemy ? SideColors.AllyLight : SideColors.EnemyCounter(new Color(0.88f, 0.3f, 0.27f));
        var bar = new GameObject("Capture Bar", canvas);
        FollowingPanel(bar, island, new Vector2(110, 14), CAPTURE_BAR_PIVOT, 8f, new Color(0.1f, 0.1f, 0.12f, 0.35f));
        var fillObject = new GameObject("Fill", bar.Transform);
        fillObject.AddComponent<UiRect>().Stretch(2f);
        return fillObject.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 6f;
            i.Color = fill;
            i.SetFill(FillMethod.Horizontal, FillOrigin.Left, 0f);
        });
    }

    private static List<GameObject> Castle(LevelBuildContext context, IslandDefinition island, Transform root)
    {
        var parts = new List<GameObject>();
        int castleLayer = Layers.NameToLayer("Castle");
        Material stone = context.Palette.Stone;
        Material roof = island.Owner == SoldierType.Enemy ? context.Palette.Red : context.Palette.Blue;
        // The back of a base is the side turned away from the other army.
        float back = island.Owner == SoldierType.Enemy ? 180f : 0f;
        var castle = new GameObject("Castle", root);
        foreach (float angle in TOWER_ANGLES)
        {
            float a = (angle + back) * EngineMath.DEGREE_TO_RADIANT;
            var at = new Vector3(MathF.Sin(a) * TOWER_RADIUS, 0f, MathF.Cos(a) * TOWER_RADIUS);
            for (int level = 0; level < 2; level++)
            {
                var piece = new GameObject("Tower " + angle + " " + level, castle.Transform) { Layer = castleLayer };
                piece.Transform.LocalPosition = at + new Vector3(0, 0.7f + level * 1.25f, 0);
                piece.AddComponent<MeshRenderer>(m =>
                {
                    m.Shape = level == 1 ? MeshShape.Cone : MeshShape.Cylinder;
                    m.Material = level == 1 ? roof : stone;
                    m.CastsBlobShadow = level == 0;
                });
                piece.Transform.LocalScale = level == 1
                    ? new Vector3(TOWER_WIDTH * 1.3f, 1f, TOWER_WIDTH * 1.3f)
                    : new Vector3(TOWER_WIDTH, 1.4f, TOWER_WIDTH);
                piece.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
                piece.AddComponent<Rigidbody>(b => { b.IsKinematic = true; b.UseGravity = false; b.Mass = TOWER_MASS; });
                if (level == 1) Banner(context, piece, island.Owner, roof);
                parts.Add(piece);
            }
        }
        return parts;
    }

    /// <summary>
    /// A banner on a tower's roof in the side's colour, carrying the side's mark (the player's
    /// shield, the opponent's spike) so that the castles tell the sides apart without their
    /// colours, as the soldiers and counters do. It hangs under the roof piece and falls with it.
    /// </summary>
    private static void Banner(LevelBuildContext context, GameObject roofPiece, SoldierType side, Material cloth)
    {
        Vector3 roofScale = roofPiece.Transform.LocalScale;
        var banner = new GameObject("Banner", roofPiece.Transform);
        // Undo the roof's squat scale so that the banner keeps its own proportions.
        banner.Transform.LocalScale = new Vector3(1f / roofScale.X, 1f / roofScale.Y, 1f / roofScale.Z);
        banner.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        Part(banner, "Pole", MeshShape.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(0.08f, 1.4f, 0.08f), context.Palette.Stone);
        Part(banner, "Cloth", MeshShape.Cube, new Vector3(0.48f, 1.08f, 0f), new Vector3(0.9f, 0.62f, 0.05f), cloth);
        if (side == SoldierType.Ally && WornLooks?.Emblem is { } emblem)
            EmblemParts(banner, emblem, new Vector3(0.48f, 1.08f, 0f), 0.5f, 0.07f, context.Palette, cloth);
        else if (side == SoldierType.Ally)
            Part(banner, "Shield", MeshShape.Cube, new Vector3(0.48f, 1.08f, 0f), new Vector3(0.28f, 0.4f, 0.09f), context.Palette.Arrow);
        else
            Part(banner, "Spike", MeshShape.Cone, new Vector3(0.48f, 1.08f, 0f), new Vector3(0.24f, 0.44f, 0.09f), context.Palette.Arrow);
    }

    private static ParticleSystem Burst(Transform parent, string name, Color colour, int count, float speed)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0, 1f, 0);
        return Effect(go, playOnAwake: false, looping: false, burst: count, rate: 0f, duration: 0.3f, ParticleShape.Hemisphere,
            speed: new(speed * 0.5f, speed), lifetime: new(0.5f, 1.1f), size: (0.35f, 0.05f), colour, gravity: 0.6f, radius: 2f);
    }

    private static GameObject Debris(string name)
    {
        var go = new GameObject(name);
        Effect(go, playOnAwake: true, looping: false, burst: 60, rate: 0f, duration: 0.5f, ParticleShape.Sphere, speed: new(3f, 8f),
            lifetime: new(0.8f, 1.6f), size: (0.5f, 0.1f), colour: new Color(0.66f, 0.62f, 0.56f), gravity: 1f, radius: 2.5f,
            endColour: new Color(0.5f, 0.47f, 0.42f, 0f));
        go.SetActive(false);
        return go;
    }
}
