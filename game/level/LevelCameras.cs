using System.Numerics;
using Varnhold.Enums;
using Varnhold.Managers;
using Varnhold.Platform.Cameras;
using Varnhold.Platform.Core;

namespace Varnhold.Level;

/// <summary>
/// Builds a level's three virtual cameras and the two camera pivots, and gives them to the
/// scene's camera manager (made if the scene has none): a start camera that frames every island, a gameplay camera behind the player's
/// island, and a finish camera that the end of the level aims at the winners.
/// </summary>
public static class LevelCameras
{
    /// <summary>The start camera looks down on the level at this pitch, in degrees.</summary>
    public const float START_PITCH = 58f;

    /// <summary>Where the finish camera sits relative to the island it follows.</summary>
    public static readonly Vector3 FINISH_OFFSET = new(0f, 26f, -24f);

    /// <summary>How far short of the islands' middle (as a share of their depth) the start camera aims.</summary>
    private const float AIM_SHORT = 0.18f;

    /// <summary>Extra room around the islands in the start camera's picture, as a factor.</summary>
    private const float FRAME_MARGIN = 1.2f;

    /// <summary>Makes the cameras in the active scene and hands them to its camera manager.</summary>
    public static CameraManager Build(Engine engine, LevelDefinition level)
    {
        LevelCamera lens = level.Camera;
        engine.Cameras.DefaultBlend = lens.Blend;

        float allyZ = HomeZ(level, SoldierType.Ally);
        float enemyZ = HomeZ(level, SoldierType.Enemy);
        GameObject armyPivot = Pivot(engine, "ArmyCameraPivot", allyZ);
        GameObject enemyPivot = Pivot(engine, "EnemyCameraPivot", enemyZ);

        VirtualCamera start = Camera(engine, "StartCamera", lens);
        FrameLevel(start.Transform, level, lens.FieldOfView, engine.Screen);

        VirtualCamera gameplay = Camera(engine, "GameplayCamera", lens);
        var at = new Vector3(0f, lens.Height, allyZ - CameraManager.PIVOT_DISTANCE);
        Vector3 lookPoint = CameraManager.LookPoint(armyPivot.Transform.Position, enemyPivot.Transform.Position);
        gameplay.Transform.Position = at;
        gameplay.Transform.Rotation = CameraManager.PitchToward(lookPoint - at);

        VirtualCamera finish = Camera(engine, "FinishCamera", lens);
        finish.FollowOffset = FINISH_OFFSET;
        finish.Transform.Position = at;
        finish.Transform.Rotation = gameplay.Transform.Rotation;

        CameraManager m = CameraManager.Instance;
        m.ArmyCameraPivot = armyPivot;
        m.EnemyCameraPivot = enemyPivot;
        m.VirtualCameraStart = start;
        m.VirtualCameraGameplay = gameplay;
        m.VirtualCameraFinish = finish;
        return m;
    }

    /// <summary>
    /// The z of the island the side's army stands on at the start: the last island the side owns
    /// in file order, as the army managers pick it (soldiers placed elsewhere are brought there).
    /// Picking the base instead left the camera far behind an army that starts on another of its
    /// side's islands. 0 for a side the level lacks, which the level rules refuse anyway.
    /// </summary>
    private static float HomeZ(LevelDefinition level, SoldierType side) => LevelBuilder.HomeOf(level, side)?.Z ?? 0f;

    private static GameObject Pivot(Engine engine, string name, float z)
    {
        var go = new GameObject(engine, name);
        go.Transform.Position = new Vector3(0f, 0f, z);
        return go;
    }

    private static VirtualCamera Camera(Engine engine, string name, LevelCamera lens) =>
        new GameObject(engine, name).AddComponent<VirtualCamera>(c => c.FieldOfView = lens.FieldOfView);

    /// <summary>Places the start camera so that every island's floor is in the picture, looking at their middle from behind and above.</summary>
    private static void FrameLevel(Transform camera, LevelDefinition level, float fieldOfView, Screen screen)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (IslandDefinition i in level.Islands)
        {
            float h = LevelGeometry.HalfSide(i);
            minX = MathF.Min(minX, i.X - h);
            maxX = MathF.Max(maxX, i.X + h);
            minZ = MathF.Min(minZ, i.Z - h);
            maxZ = MathF.Max(maxZ, i.Z + h);
        }
        if (minX > maxX) { minX = maxX = minZ = maxZ = 0f; }
        // Aimed a little short of the middle, so that the islands sit above the tap-to-play text.
        var middle = new Vector3((minX + maxX) * 0.5f, 0f, (minZ + maxZ) * 0.5f - (maxZ - minZ) * AIM_SHORT);

        float aspect = screen.Height == 0 ? 1f : (float)screen.Width / screen.Height;
        float halfV = fieldOfView * 0.5f * EngineMath.DEGREE_TO_RADIANT;
        float halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        float pitch = START_PITCH * EngineMath.DEGREE_TO_RADIANT;
        // Seen at this pitch the ground's depth shrinks by its sine; take the distance that fits the wider need.
        float forWidth = (maxX - minX) * 0.5f / MathF.Tan(halfH);
        float forDepth = (maxZ - minZ) * 0.5f * MathF.Sin(pitch) / MathF.Tan(halfV);
        float distance = MathF.Max(forWidth, forDepth) * FRAME_MARGIN + 10f;

        var forward = new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch));
        camera.Position = middle - forward * distance;
        camera.Rotation = EngineMath.LookRotation(forward, Vector3.UnitY);
    }
}
