namespace Varnhold.Enums;

/// <summary>The side a soldier or an island belongs to. The values are stored in level data and compared by order.</summary>
public enum SoldierType
{
    /// <summary>No owner and no soldiers; also the side of a collider tagged neither "Ally" nor "Enemy".</summary>
    Empty = 0,
    /// <summary>A neutral island with soldiers of its own.</summary>
    Unbiased = 1,
    /// <summary>The player's side.</summary>
    Ally = 2,
    /// <summary>The computer opponent's side.</summary>
    Enemy = 3,
}
