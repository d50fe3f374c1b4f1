namespace Varnhold.Level;

/// <summary>The main camera's placement: behind and above the middle of the islands, looking at it.</summary>
public sealed record LevelCamera
{
    /// <summary>Height above the ground.</summary>
    public float Height { get; init; } = 60f;

    /// <summary>Distance back (toward -z) from the middle of the islands.</summary>
    public float Distance { get; init; } = 45f;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; init; } = 60f;

    /// <summary>Seconds the camera takes to blend from one view to the next.</summary>
    public float Blend { get; init; } = 1f;
}
