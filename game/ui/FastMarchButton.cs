using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.UI;

/// <summary>
/// The HUD's fast-march toggle: a click turns double speed on or off, and the button lights while
/// the game runs fast, whether by the toggle or by the key or shoulder button held.
/// </summary>
public class FastMarchButton : Behaviour
{
    /// <summary>The button's label.</summary>
    public const string LABEL = "»";

    private static readonly Color OFF = new(0.05f, 0.07f, 0.12f, 0.5f);
    private static readonly Color ON = new(0.93f, 0.66f, 0.16f, 0.95f);

    /// <summary>The button's background, lit while fast; the level sets it.</summary>
    public Image? Back { get; set; }

    protected override void Start()
    {
        if (GetComponent<Button>() is { } button) button.OnClick += () => Engine.FastToggled = !Engine.FastToggled;
    }

    protected override void Update()
    {
        if (Back is not null) Back.Color = Engine.FastToggled || Engine.FastHeld ? ON : OFF;
    }
}
