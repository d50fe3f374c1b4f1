using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Zorvane.Core.UI;

/// <summary>A behaviour that runs one action when the button on its own object is clicked.</summary>
public abstract class UIButton : Behaviour
{
    /// <summary>The button on the same object, found when the behaviour is created.</summary>
    protected Button? _button;

    /// <summary>Finds the button and joins its click. A derived class that overrides this must call it.</summary>
    protected override void Awake()
    {
        InitializeDependencies();
        ListenEvents();
    }

    /// <summary>Leaves the click. A derived class that overrides this must call it.</summary>
    protected override void OnDestroy()
    {
        DestroySafely();
    }

    /// <summary>Finds the button on the behaviour's own object.</summary>
    /// <exception cref="NullReferenceException">The object has no button.</exception>
    protected virtual void InitializeDependencies()
    {
        _button = GetComponent<Button>() ?? throw new NullReferenceException("Button component not found!");
    }

    /// <summary>Leaves the button's events.</summary>
    protected virtual void DestroySafely() => UnsubscribeFromEvents();

    /// <summary>Joins <see cref="DoAction"/> to the button's click.</summary>
    protected virtual void ListenEvents()
    {
        if (_button is not null) _button.OnClick += DoAction;
    }

    /// <summary>Removes <see cref="DoAction"/> from the button's click.</summary>
    protected virtual void UnsubscribeFromEvents()
    {
        if (_button is not null) _button.OnClick -= DoAction;
    }

    /// <summary>What a click does.</summary>
    protected abstract void DoAction();
}
