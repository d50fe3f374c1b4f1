using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Physics;

/// <summary>Moves its transform at a constant velocity before every physics step, as a tween would.</summary>
public sealed class Mover : Behaviour
{
    public Vector3 Velocity { get; set; }

    protected internal override void FixedUpdate() => Transform.Position += Velocity * Engine.Time.FixedDeltaTime;
}
