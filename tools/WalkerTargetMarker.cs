using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Tools;

/// <summary>Shows where the test character is heading: a flat disc on the ground at its target while it walks.</summary>
public sealed class WalkerTargetMarker : Behaviour
{
    /// <summary>The character whose target is shown.</summary>
    public Basic_Nav_Mesh? Walker { get; set; }

    protected override void Update()
    {
        if (Walker is null) return;
        Vector3 t = Walker.Target;
        Transform.Position = new Vector3(t.X, 0.05f, t.Z);
        Transform.LocalScale = Walker.IsWalking ? new Vector3(0.6f, 0.1f, 0.6f) : Vector3.Zero;
    }
}
