using System.Numerics;
using Varnhold.Enums;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Data;

/// <summary>
/// One ground probe of a soldier by its direction. Kept for tools and experiments: the soldiers
/// themselves walk with a fixed list of offsets and never make one.
/// </summary>
public class RayData
{
    private RayEnum _rayEnum;
    private Ray _ray;

    /// <summary>The record of the probe's last hit.</summary>
    public RaycastHit raycastHit;

    /// <summary>Stores the direction and aims a ray straight down from the soldier's position plus that direction's offset.</summary>
    public RayData(GameObject soldier, RayEnum rayEnum)
    {
        _rayEnum = rayEnum;
        raycastHit = default;
        _ray = new Ray(soldier.Transform.Position + GetOffset(rayEnum), new Vector3(0, -1, 0));
    }

    /// <summary>The probe's direction.</summary>
    public RayEnum RayEnum { get => _rayEnum; set => _rayEnum = value; }

    /// <summary>The probe ray.</summary>
    public Ray Ray { get => _ray; set => _ray = value; }

    /// <summary>
    /// Horizontal offset of a probe. The diagonals add half of each axis without normalising,
    /// so they reach a little further than the straight ones.
    /// </summary>
    public static Vector3 GetOffset(RayEnum rayEnum) => rayEnum switch
    {
        RayEnum.Front => new Vector3(0, 0, 0.5f),
        RayEnum.Back => new Vector3(0, 0, -0.5f),
        RayEnum.Right => new Vector3(0.5f, 0, 0),
        RayEnum.Left => new Vector3(-0.5f, 0, 0),
        RayEnum.FrontRight => new Vector3(0.5f, 0, 0.5f),
        RayEnum.FrontLeft => new Vector3(-0.5f, 0, 0.5f),
        RayEnum.BackRight => new Vector3(0.5f, 0, -0.5f),
        RayEnum.BackLeft => new Vector3(-0.5f, 0, -0.5f),
        _ => Vector3.Zero,
    };
}
