using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Platform.Ui;

// The keyboard's and the gamepad's way through the screens: one button at a time has the focus,
// a ring shows it, and the keys move it, press it and change a setting's value with it. The
// buttons that can take the focus are the ones the pointer could press now, each where nothing
// lies over its middle, so a screen shown over another (the pause screen) keeps the focus to itself.
public sealed partial class UiSystem
{
    /// <summary>How far the focus ring stands out of its button, in screen pixels at scale 1.</summary>
    public const float FOCUS_RING_WIDTH = 5f;

    /// <summary>The ring's colour: a light gold, bright on the blue buttons and the pale cards alike.</summary>
    public static readonly Color FOCUS_RING_COLOR = new(1f, 0.9f, 0.3f);

    private readonly List<(Button button, ScreenRect rect)> _focusable = new();
    private Button? _focused;

    /// <summary>The button with the focus, while it can still take it.</summary>
    public Button? Focused => _focused is not null && FocusableNow(_focused, out _) ? _focused : null;

    /// <summary>True while the ring shows: after a key or the gamepad moved the focus, until the pointer is pressed.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>The buttons that can take the focus now, in the order Tab goes through them.</summary>
    public IReadOnlyList<Button> FocusableButtons()
    {
        CollectFocusable();
        var list = new List<Button>(_focusable.Count);
        foreach ((Button b, _) in _focusable) list.Add(b);
        return list;
    }

    /// <summary>Gives the focus to a button (shown), or takes it away with null.</summary>
    public void Focus(Button? button)
    {
        _focused = button;
        FocusVisible = button is not null;
    }

    /// <summary>Puts the focus on the first button that can take it; false when none can.</summary>
    public bool FocusFirst()
    {
        CollectFocusable();
        if (_focusable.Count == 0) return false;
        Focus(_focusable[0].button);
        return true;
    }

    /// <summary>Tab (or Shift+Tab): the focus goes to the next (previous) button, round from the last to the first.</summary>
    public bool FocusNext(bool backwards = false)
    {
        CollectFocusable();
        if (_focusable.Count == 0) return false;
        int at = IndexOf(_focused);
        int next = at < 0 ? (backwards ? _focusable.Count - 1 : 0) : (at + (backwards ? -1 : 1) + _focusable.Count) % _focusable.Count;
        Focus(_focusable[next].button);
        return true;
    }

    /// <summary>
    /// An arrow or the d-pad: the focus goes to the nearest button that way on screen
    /// (<paramref name="direction"/> x right, y down). Without a focus yet the first button takes it;
    /// with nothing that way it stays. False when no button can take the focus.
    /// </summary>
    public bool MoveFocus(Vector2 direction)
    {
        CollectFocusable();
        if (_focusable.Count == 0) return false;
        int at = IndexOf(_focused);
        if (at < 0 || !FocusVisible || direction == Vector2.Zero)
        {
            Focus(_focusable[at < 0 ? 0 : at].button);
            return true;
        }
        Vector2 d = Vector2.Normalize(direction);
        Vector2 from = _focusable[at].rect.Center;
        int best = -1;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _focusable.Count; i++)
        {
            if (i == at) continue;
            Vector2 v = _focusable[i].rect.Center - from;
            float along = Vector2.Dot(v, d);
            if (along <= 1f) continue;
            // Straight that way counts for more than a little nearer but off to the side.
            float score = along + 2f * (v - along * d).Length();
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        if (best >= 0) Focus(_focusable[best].button);
        else FocusVisible = true;
        return true;
    }

    /// <summary>Enter, Space or the gamepad's south button: clicks the focused button as the pointer would. False with no focus.</summary>
    public bool ClickFocused()
    {
        Button? b = Focused;
        if (b is null || !FocusVisible) return false;
        b.Click();
        return true;
    }

    /// <summary>Left or right on a setting: changes its value by <paramref name="step"/>. False when the focused button has no value to change.</summary>
    public bool AdjustFocused(int step)
    {
        Button? b = Focused;
        if (b is null || !FocusVisible || !b.HasAdjust) return false;
        b.Adjust(step);
        return true;
    }

    private int IndexOf(Button? b)
    {
        if (b is null) return -1;
        for (int i = 0; i < _focusable.Count; i++)
            if (ReferenceEquals(_focusable[i].button, b)) return i;
        return -1;
    }

    private bool FocusableNow(Button b, out ScreenRect rect)
    {
        CollectFocusable();
        int i = IndexOf(b);
        rect = i >= 0 ? _focusable[i].rect : default;
        return i >= 0;
    }

    /// <summary>Lays the screens out as they are now and lists the buttons that may take the focus.</summary>
    private void CollectFocusable()
    {
        RunPass();
        _focusable.Clear();
        for (int i = 0; i < _hitCount; i++)
        {
            UiHitTarget hit = _hits[i];
            if (hit.Button is not { Focusable: true } b || !hit.Interactable || IndexOf(b) >= 0) continue;
            // Hidden under something else (a screen over it) is not reachable.
            int top = TopmostAt(hit.Rect.Center);
            if (top < 0 || !ReferenceEquals(_hits[top].Button, b)) continue;
            _focusable.Add((b, hit.Rect));
        }
    }

    /// <summary>The ring behind a focused button, drawn before its own shape so that the button lies on it.</summary>
    private void AddFocusRing(Button owner, Image image, ScreenRect rect, float scale)
    {
        if (!FocusVisible || !ReferenceEquals(owner, _focused)) return;
        float cornerRadius = image.Shape == ImageShape.RoundedRectangle ? image.CornerRadius * scale : 0f;
        float w = FOCUS_RING_WIDTH * scale;
        ref UiDrawCommand cmd = ref _drawList.Add();
        cmd.Kind = UiDrawKind.Shape;
        cmd.Rect = new ScreenRect(rect.X - w, rect.Y - w, rect.Width + 2f * w, rect.Height + 2f * w);
        cmd.Color = FOCUS_RING_COLOR;
        cmd.Source = image;
        cmd.Shape = ImageShape.RoundedRectangle;
        cmd.CornerRadius = cornerRadius + w;
        cmd.Icon = null;
        cmd.FillAmount = 1f;
        cmd.FillMethod = FillMethod.Horizontal;
    }
}
