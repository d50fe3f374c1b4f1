namespace Varnhold.Platform.Ui;

/// <summary>How a partial fill amount reveals an <see cref="Image"/>.</summary>
public enum FillMethod
{
    /// <summary>A bar growing from the left or right edge.</summary>
    Horizontal,
    /// <summary>A bar growing from the top or bottom edge.</summary>
    Vertical,
    /// <summary>A pie slice growing round the centre from the origin's side.</summary>
    Radial360,
}
