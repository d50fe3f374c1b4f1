namespace Varnhold.Platform.Motion;

/// <summary>Where particles are born and which way they fly off.</summary>
public enum ParticleShape
{
    /// <summary>At the object's position, in every direction.</summary>
    Point,

    /// <summary>Inside a sphere of the shape radius, flying outward from its centre.</summary>
    Sphere,

    /// <summary>Inside the upper half (+y) of a sphere of the shape radius, flying outward and up.</summary>
    Hemisphere,

    /// <summary>On a disc of the shape radius, flying up (+y) within the cone angle of the vertical.</summary>
    Cone,

    /// <summary>Inside a box of the box size, flying up (+y).</summary>
    Box,
}
