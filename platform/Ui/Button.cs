using Varnhold.Platform.Core;

namespace Varnhold.Platform.Ui;

/// <summary>
/// A pressable area: its object's rectangle. A click is a press that lands on the button and a
/// release over the same button; releasing elsewhere cancels it. A button does not react while
/// it or a group above is not interactable, while a group above has alpha 0, or while its object
/// is inactive.
/// </summary>
public sealed class Button : Component
{
    /// <summary>False makes the button ignore the pointer (it still blocks what lies under it).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Raised on the main thread, at the start of the frame that reads the release.</summary>
    public event Action? OnClick;

    /// <summary>False keeps the keys' and the gamepad's focus off the button (the pointer still presses it).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Raised when the focus is on the button and the player presses left (-1) or right (+1): a setting's value changes.</summary>
    public event Action<int>? OnAdjust;

    internal bool HasAdjust => OnAdjust is not null;

    internal void Adjust(int step)
    {
        try
        {
            OnAdjust?.Invoke(step);
        }
        catch (Exception e)
        {
            Engine.Log.Error(e.GetType().Name + ": " + e.Message + " in an adjust handler of " + this + "\n" + e.StackTrace);
        }
    }

    /// <summary>True while a press that began on this button is held.</summary>
    public bool IsPressed => IsAttached && ReferenceEquals(Engine.Ui.PressedButton, this);

    /// <summary>Runs the click handlers as a click does (the keys and the gamepad press buttons this way).</summary>
    public void Press() => Click();

    internal void Click()
    {
        Action? handlers = OnClick;
        if (handlers is null) return;
        // One failing handler must not keep the others from hearing the click.
        foreach (Delegate d in handlers.GetInvocationList())
        {
            try
            {
                ((Action)d)();
            }
            catch (Exception e)
            {
                Engine.Log.Error(e.GetType().Name + ": " + e.Message + " in a click handler of " + this + "\n" + e.StackTrace);
            }
        }
    }

    /// <summary>Handlers are joined by code at run time; a clone starts with none, so a template's wiring never fires twice.</summary>
    protected internal override void OnCloned(CloneMap map)
    {
        OnClick = null;
        OnAdjust = null;
    }
}
