using Varnhold.Platform.Core;

namespace Zorvane.Core.UI;

/// <summary>A view bound to one presentable object; it redraws whenever the object reports a change.</summary>
public abstract class UIView<T> : Behaviour where T : class, IPresentable
{
    /// <summary>The object this view shows, or null before <see cref="Setup"/>.</summary>
    protected T? _boundObject;

    /// <summary>Binds the view to <paramref name="obj"/> (leaving any earlier object) and draws it once.</summary>
    public virtual void Setup(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (_boundObject is not null) _boundObject.OnUpdatedEvent -= UpdateView;
        _boundObject = obj;
        _boundObject.OnUpdatedEvent += UpdateView;
        UpdateView();
    }

    /// <summary>Redraws the view from the bound object.</summary>
    protected abstract void UpdateView();

    /// <summary>Leaves the bound object's event.</summary>
    protected virtual void DestroySafely() => UnsubscribeFromEvents();

    /// <summary>Leaves the bound object's event, if bound.</summary>
    protected virtual void UnsubscribeFromEvents()
    {
        if (_boundObject is not null) _boundObject.OnUpdatedEvent -= UpdateView;
    }

    /// <summary>The object this view shows.</summary>
    public T? GetBoundObject() => _boundObject;

    protected override void OnDestroy() => DestroySafely();
}
