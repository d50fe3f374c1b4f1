namespace Varnhold.Platform.Desktop;

/// <summary>How many facets a round built-in shape is drawn with, chosen by how many pixels it covers.</summary>
public enum ShapeDetail
{
    /// <summary>Near: enough facets to read as round.</summary>
    Full,

    /// <summary>A few dozen pixels across: fewer facets, the same look.</summary>
    Low,

    /// <summary>A few pixels across: the fewest facets that still draw a round dot of the right size.</summary>
    Tiny,
}
