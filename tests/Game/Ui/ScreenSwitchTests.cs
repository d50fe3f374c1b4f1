/*
 * Feeds argument lists to the canvas's ChangeScreen and checks which leave and enter events fire,
 * then which screen objects are active afterwards. The last theory skips ChangeScreen and calls
 * the HUD's own handler, to show that it reacts to the type being left.
 */
using Framework.Enums;

namespace Varnhold.Tests.Ui;

/// <summary>Which screen types are left and entered, and which screens answer.</summary>
public class ScreenSwitchTests
{
    /// <summary>
    /// The first element alone decides, and it must be a ScreenType: null, the name as a string, a
    /// bare number or a value of another enum is ignored without an exception.
    /// </summary>
    public static TheoryData<object[], string> Lists => new()
    {
        { new object[] { ScreenType.Hud }, "leave Win, enter Hud" },  // the level start: Win is the type's zero
        { new object[] { ScreenType.Win }, "" },                      // already the active type
        { new object[] { ScreenType.Lose, ScreenType.Hud }, "leave Win, enter Lose" },
        { new object[] { }, "" },
        { new object[] { null! }, "" },
        { new object[] { "Hud" }, "" },
        { new object[] { 2 }, "" },
        { new object[] { StateType.Menu }, "" },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Only_a_new_screen_type_first_in_the_list_fires_leave_then_enter(object[] list, string expected)
    {
        using var f = new CanvasFixture();
        var fired = new List<string>();
        // Subscribed after the fixture is built, so events from its setup are not recorded.
        f.Canvas.DeactivateScreen += s => fired.Add("leave " + s);
        f.Canvas.ActivateScreen += s => fired.Add("enter " + s);

        f.Canvas.ChangeScreen(list);

        Assert.Equal(expected, string.Join(", ", fired));
    }

    [Theory]
    [InlineData(ScreenType.Hud, true, false, false)]
    [InlineData(ScreenType.Win, false, true, false)]
    [InlineData(ScreenType.Lose, false, false, true)]
    public void Each_screen_answers_only_to_its_own_type(ScreenType entered, bool hud, bool win, bool lose)
    {
        using var f = new CanvasFixture();
        // Starts from the HUD, so in the Hud case the second call names the type already active
        // and must leave the HUD showing.
        f.Canvas.ChangeScreen(new object[] { ScreenType.Hud });

        f.Canvas.ChangeScreen(new object[] { entered });
        f.Engine.RunFrames(1);

        Assert.Equal(hud, f.Find("Hud").ActiveSelf);
        Assert.Equal(win, f.Find("WinScreen").ActiveSelf);
        Assert.Equal(lose, f.Find("LoseScreen").ActiveSelf);
    }

    [Theory]
    [InlineData(ScreenType.Win, true)]
    [InlineData(ScreenType.Lose, true)]
    [InlineData(ScreenType.Hud, false)]
    public void The_HUD_hides_itself_only_when_the_HUD_type_is_left(ScreenType left, bool stillShown)
    {
        using var f = new CanvasFixture();

        f.Canvas.UIHudController!.ManageScreen(left);

        Assert.Equal(stillShown, f.Find("Hud").ActiveSelf);
    }
}
