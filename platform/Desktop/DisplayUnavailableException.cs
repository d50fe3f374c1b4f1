namespace Varnhold.Platform.Desktop;

/// <summary>No window could be opened: there is no display, or it refused an OpenGL 3.3 context.</summary>
public sealed class DisplayUnavailableException : Exception
{
    public DisplayUnavailableException(string message) : base(message) { }
}
