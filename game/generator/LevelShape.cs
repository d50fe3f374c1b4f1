namespace Varnhold.Generator;

/// <summary>
/// The layouts a generated level is drawn from: which cells of a grid hold an island. Rows run
/// away from the player (+z), columns across (+x); the player's base sits in the first row and the
/// opponent's in the last, since the gameplay camera follows the army along z.
/// </summary>
public enum LevelShape
{
    /// <summary>One or two columns: a march with few choices.</summary>
    Line,

    /// <summary>Two or three columns with a few cells left out: the shipped levels' kind.</summary>
    Ladder,

    /// <summary>The border of a rectangle: two ways round to the opponent.</summary>
    Ring,

    /// <summary>A diamond: wide in the middle, a choke at each base.</summary>
    Diamond,

    /// <summary>Five or more columns and fewer rows: a wide field made for a landscape window.</summary>
    Field,
}
