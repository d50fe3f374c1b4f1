namespace Varnhold.Enums;

/// <summary>Which door of an island, by the direction it faces.</summary>
public enum DoorEnum
{
    Undefined = 0,
    Front = 1,
    Back = 2,
    Right = 3,
    Left = 4,
    FrontRight = 5,
    FrontLeft = 6,
    BackRight = 7,
    BackLeft = 8,
}
