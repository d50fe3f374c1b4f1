namespace Varnhold.Platform.Ui;

/// <summary>
/// Where a fill starts: an edge for bars (left or right for horizontal, top or bottom for
/// vertical), the side of the centre the slice starts from for radial fills.
/// </summary>
public enum FillOrigin
{
    Left,
    Right,
    Top,
    Bottom,
}
