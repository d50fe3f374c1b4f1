using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;

namespace Varnhold.Platform.Ui;

/// <summary>
/// Fades and switches off a whole subtree of the interface. Its alpha is multiplied into the
/// colour of every element on its object and below, and nested groups multiply. A subtree at
/// alpha 0 is neither drawn nor pressed, so a faded-out screen never catches the pointer.
/// </summary>
public sealed class CanvasGroup : Component, IFadeable
{
    private float _alpha = 1f;

    /// <summary>Opacity in [0, 1]; values outside are clamped, so a tween that overshoots cannot make the interface brighter.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False stops every button below from reacting; they still block the pointer.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets the pointer pass through everything below to whatever lies underneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
