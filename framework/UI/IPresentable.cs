namespace Zorvane.Core.UI;

/// <summary>Something a view can show; it fires <see cref="OnUpdatedEvent"/> when its data changed.</summary>
public interface IPresentable
{
    /// <summary>Fired when the object's data changed.</summary>
    event Action OnUpdatedEvent;
}
