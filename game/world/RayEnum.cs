namespace Varnhold.Enums;

/// <summary>The direction of one of a soldier's ground-probing rays; the same values as <see cref="DoorEnum"/>.</summary>
public enum RayEnum
{
    Idle = 0,
    Front = 1,
    Back = 2,
    Right = 3,
    Left = 4,
    FrontRight = 5,
    FrontLeft = 6,
    BackRight = 7,
    BackLeft = 8,
}
