namespace Varnhold.Platform.Motion;

/// <summary>Something with an alpha that a fade tween can drive, such as a UI group.</summary>
public interface IFadeable
{
    /// <summary>Opacity in [0, 1].</summary>
    float Alpha { get; set; }

    /// <summary>False once the owner is gone; a fade on it then ends silently.</summary>
    bool IsAlive { get; }
}
