using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Motion;

/// <summary>One live particle in world space, as the renderer draws it.</summary>
public struct Particle
{
    /// <summary>World position.</summary>
    public Vector3 Position { get; internal set; }

    /// <summary>World velocity in units a second.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Colour now, between the system's start and end colours.</summary>
    public Color Color { get; internal set; }

    /// <summary>Size now, between the system's start and end sizes.</summary>
    public float Size { get; internal set; }

    /// <summary>Seconds since birth.</summary>
    public float Age { get; internal set; }

    /// <summary>Seconds it lives.</summary>
    public float Lifetime { get; internal set; }
}
