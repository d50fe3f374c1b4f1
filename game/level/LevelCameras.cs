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
        VirtualCamera gameplay = Camera(engine, "GameplayCamera", lens);
        VirtualCamera finish = Camera(engine, "FinishCamera", lens);
        finish.FollowOffset = FINISH_OFFSET;

        CameraManager m = CameraManager.Instance;
        m.ArmyCameraPivot = armyPivot;
        m.EnemyCameraPivot = enemyPivot;
        m.VirtualCameraStart = start;
        m.VirtualCameraGameplay = gameplay;
        m.VirtualCameraFinish = finish;

        // The fit sets the rig's height, the distance behind the pivot, the lens and the start view for the window.
        ViewFit fit = new GameObject(engine, "ViewFit").AddComponent<ViewFit>(f =>
        {
            f.Manager = m;
            f.StartCamera = start;
            f.GameplayCamera = gameplay;
            f.FinishCamera = finish;
            f.Info = engine.FindObjectOfType<LevelInfo>();
        });
        fit.SetLevel(level);
        m.FramePoint = fit.FramePoint;
        m.Goal = fit.Goal;
        m.HoldPoint = fit.HoldPoint;
        gameplay.Transform.Position = new Vector3(0f, lens.Height, allyZ - CameraManager.PIVOT_DISTANCE);
        fit.FitIfChanged();

        Vector3 at = fit.Goal(allyZ);
        Vector3 lookPoint = CameraManager.LookPoint(armyPivot.Transform.Position, enemyPivot.Transform.Position);
        gameplay.Transform.Position = at;
        gameplay.Transform.Rotation = CameraManager.PitchToward(fit.FramePoint(at, at, lookPoint) - at);
        finish.Transform.Position = at;
        finish.Transform.Rotation = gameplay.Transform.Rotation;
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
}
