using System.Numerics;
using Varnhold.Data;
using Varnhold.Island;
using Varnhold.Managers;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.UI;

/// <summary>
/// What the hint and the lesson's line must never cover: the army's island and its neighbours,
/// the island the lesson points to and any island on the way there, and the opponent's army, on
/// its island or marching.
/// </summary>
public static class LessonSubjects
{
    /// <summary>Half the side of an island's floor at size 1, in world units.</summary>
    private const float FLOOR_HALF_SIDE = 8f;

    /// <summary>Extra height over a marching leader's head kept clear for its counter, in world units.</summary>
    private const float COUNTER_ROOM = 2f;

    public static void Fill(LessonPointer? pointer, Camera cam, List<Transform> islands, List<ScreenRect> rects)
    {
        IslandManager manager = IslandManager.Instance;
        if (!manager.IsAlive) return;
        GameObject? home = ArmyManager.Instance.CurrentIsland;
        Add(islands, home);
        GameObject? target = pointer?.Target;
        if (target is not null && home is not null)
        {
            Add(islands, target);
            Vector3 a = home.Transform.Position, b = target.Transform.Position;
            foreach (IslandControl control in manager.IslandData.IslandControlList)
            {
                if (control.Floor is not { } floor || !floor.IsAlive) continue;
                if (Distance(floor.Transform.Position, a, b) < FLOOR_HALF_SIDE * floor.Transform.LocalScale.X) Add(islands, floor);
            }
        }
        // The army's neighbours too, where its next order goes.
        if (home is not null && manager.IslandData.GetIslandSubscriptionData(home) is { } data)
            foreach (IslandSubscriptionAngleData n in data.SubscriptionList) Add(islands, n.Island);

        AIManager ai = AIManager.Instance;
        Add(islands, ai.CurrentIsland);
        if (ai.IsEnemyArmyMoving && ai.MainEnemy is { IsAlive: true } leader)
        {
            Vector3 feet = leader.Transform.Position;
            Vector3 top = feet + new Vector3(0f, MarchCounter.FIGURE_HEIGHT * leader.Transform.LocalScale.Y + MarchCounter.HEAD_ROOM + COUNTER_ROOM, 0f);
            Vector3 p = cam.WorldToScreenPoint(feet), q = cam.WorldToScreenPoint(top);
            if (p.Z >= cam.NearClip && q.Z >= cam.NearClip)
            {
                float h = MathF.Abs(p.Y - q.Y), w = MathF.Max(h, 40f);
                rects.Add(new ScreenRect(p.X - w, MathF.Min(p.Y, q.Y), 2f * w, h + w * 0.5f));
            }
        }
    }

    private static void Add(List<Transform> islands, GameObject? floor)
    {
        if (floor is null || !floor.IsAlive) return;
        Transform island = floor.GetComponentInParent<IslandControl>()?.Transform ?? floor.Transform;
        if (!islands.Contains(island)) islands.Add(island);
    }

    /// <summary>The distance on the ground from a point to the segment from a to b.</summary>
    private static float Distance(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector2 ab = new(b.X - a.X, b.Z - a.Z), ap = new(p.X - a.X, p.Z - a.Z);
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(ap, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return (ap - ab * t).Length();
    }
}
