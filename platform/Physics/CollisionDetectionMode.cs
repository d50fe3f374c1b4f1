namespace Varnhold.Platform.Physics;

/// <summary>How carefully a rigid body's collisions are found.</summary>
public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the start of each step only; fast bodies may pass through thin colliders.</summary>
    Discrete,

    /// <summary>Swept collision detection: the body's motion over the step is tested so that fast bodies do not tunnel.</summary>
    Continuous,
}
