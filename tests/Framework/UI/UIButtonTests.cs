/*
 * Checks that a UIButton behaviour runs its action when the Button on the same game object is
 * clicked. Clicks come from a scripted pointer installed as the engine's pointer source, and they
 * take effect only as frames are stepped. Each test builds a canvas with one centred object, and
 * the click tests tap its middle.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;
using Varnhold.Platform.Ui;
using Zorvane.Core.UI;

namespace Varnhold.Tests.UI;

public sealed class UIButtonTests : IDisposable
{
    private readonly EngineFixture _fx = new();
    private readonly ScriptedPointer _pointer = new();

    public UIButtonTests() => _fx.Engine.PointerSource = _pointer;

    public void Dispose() => _fx.Dispose();

    public sealed class CountingButton : UIButton
    {
        public int Clicks;
        protected override void DoAction() => Clicks++;
    }

    /// <summary>A 200 × 100 button in the middle of the 540 × 960 screen, with <typeparamref name="T"/> beside it.</summary>
    private (GameObject go, T behaviour) ButtonWith<T>(bool withButton) where T : Behaviour, new()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Play", canvas.Transform);
        go.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0.5f, 0.5f);
            r.Size = new Vector2(200f, 100f);
        });
        // The Button has to be there before the behaviour is added, because the behaviour looks
        // for it when created.
        if (withButton) go.AddComponent<Button>();
        return (go, go.AddComponent<T>());
    }

    /// <summary>
    /// The point is the middle of the 540 by 960 screen, inside the button's 170 to 370 by 430 to
    /// 530. Press and release fall in separate frames so that the engine sees both.
    /// </summary>
    private void Tap()
    {
        _pointer.Press(270f, 480f);
        _fx.Frames(1);
        _pointer.Release(270f, 480f);
        _fx.Frames(2);
    }

    [Fact]
    public void A_click_on_its_button_runs_the_action_once()
    {
        var (_, behaviour) = ButtonWith<CountingButton>(withButton: true);
        _fx.Frames(1);

        Tap();

        Assert.Equal(1, behaviour.Clicks);
    }

    [Fact]
    public void A_destroyed_button_behaviour_no_longer_hears_clicks()
    {
        var (go, behaviour) = ButtonWith<CountingButton>(withButton: true);
        _fx.Frames(1);

        GameObject.Destroy(behaviour);
        // Lets the destruction take effect before the tap.
        _fx.Frames(1);
        Tap();

        Assert.True(go.IsAlive);
        Assert.Equal(0, behaviour.Clicks);
    }

    [Fact]
    public void Without_a_button_creation_fails_with_its_message()
    {
        // The failure does not reach this caller as an exception; it shows up as an error entry in
        // the engine's log.
        ButtonWith<CountingButton>(withButton: false);

        Assert.Contains(_fx.Engine.Log.Memory.Entries, e =>
            e.Level == LogLevel.Error && e.Text.StartsWith("NullReferenceException: Button component not found!"));
    }
}
