namespace Varnhold.Enums;

/// <summary>Which material colour to pick.</summary>
public enum ColorType
{
    Rim = 0,
    Red = 1,
    Blue = 2,
}
