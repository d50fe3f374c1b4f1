/*
 * Checks that orders given to the army from the keyboard come out as the same orders given by
 * dragging, and that window, pause and quit keys order nothing. Most tests build a Played level,
 * send it keys or pointer moves, run frames, then read the target, the arrow or the Outcome
 * string. Where drag and keys are compared, both run from the same start in separate levels. A
 * direction key only aims; a later Enter or Space sends the army, so the order of the taps
 * matters.
 */
using System.Numerics;
using System.Reflection;
using Framework.Enums;
using Varnhold.Desktop;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Tests.Desktop;

public class KeyboardOrderTests
{
    /// <summary>
    /// Each entry is an id, two map coordinates and an owner. The army starts on c, with one
    /// neighbour in each of eight directions, so every direction key has an island to find.
    /// </summary>
    private static readonly string[] STAR =
    {
        "c 0 0 Ally", "f 0 30 Empty", "k 0 -30 Enemy", "r 30 0 Empty", "l -30 0 Empty",
        "fr 24 24 Empty", "fl -24 24 Empty", "br 24 -24 Empty", "bl -24 -24 Empty",
    };

    /// <summary>
    /// The current target is private to IslandManager, so it is read by reflection. The field is
    /// found by its name as a string: renaming it still compiles, but GetField then returns null
    /// and every read of Target throws.
    /// </summary>
    private static readonly FieldInfo TARGET = typeof(IslandManager).GetField("_targetIsland", BindingFlags.NonPublic | BindingFlags.Instance)!;

    /// <summary>A built level with the desktop controls listening to scripted keys.</summary>
    private sealed class Played : IDisposable
    {
        public readonly BuiltLevel Level;
        public readonly ScriptedKeys Keys = new();
        public readonly FakeWindow Window = new();
        public readonly DesktopControls Controls;
        public int Saves;

        public Played(string[] islands, bool started = true)
        {
            Level = new BuiltLevel(BuiltLevel.Json(islands), started: false);
            Level.Engine.KeySource = Keys;
            // The callback stands where settings would be saved, so Saves counts how often the
            // controls ask for that.
            Controls = new DesktopControls(Level.Engine, Window, () => Saves++);
            // Into play from the tap-to-play screen by its key, which hides the screen as its click does.
            if (started)
            {
                Tap(Key.Enter);
                Level.Seconds(0.2f);
                Assert.Equal(StateType.Play, Level.Game.GameState?.CurrentState?.stateType);
            }
        }

        /// <summary>
        /// Keys passed in one call go down together and are seen in the same frame, which makes a
        /// chord such as LeftAlt with Enter. Separate calls take separate frames, one after the
        /// other.
        /// </summary>
        public void Tap(params Key[] keys)
        {
            Keys.Tap(keys);
            Level.Frames(1);
        }

        /// <summary>
        /// Null when nothing is aimed at, which is how the cancel test sees that the aim was
        /// dropped.
        /// </summary>
        public string? Target => Level.IdOf(TARGET.GetValue(Level.Islands) as GameObject);

        /// <summary>
        /// Rounded to three decimals so that angles from two separate levels can be compared
        /// exactly. It needs the army to stand on an island that has an arrow.
        /// </summary>
        public float Arrow => MathF.Round(Extensions.CalculationManager.GetSignedAngleByDirection(
            Level.Army.CurrentIsland!.GetComponentInParent<Varnhold.Island.IslandControl>()!.ArrowOrigin!.Transform.Forward), 3);

        public bool ArrowShown => Level.Army.CurrentIsland!.GetComponentInParent<Varnhold.Island.IslandControl>()!.ArrowOrigin!.ActiveSelf;

        /// <summary>What an order left behind: where the army is, the refusals logged, the pulses and the refusal sounds.</summary>
        public string Outcome(int linesBefore) => Level.IdOf(Level.Army.CurrentIsland) + " | " +
            string.Join(";", Level.Lines.Skip(linesBefore).Where(l => !l.StartsWith("Paused") && !l.StartsWith("Resumed"))) + " | " +
            Level.Engine.Haptics.PulseCount + " | " + Level.Engine.Sounds.Count(GameSounds.Refused);

        /// <summary>
        /// The controls go first because they were built on the level's engine.
        /// </summary>
        public void Dispose()
        {
            Controls.Dispose();
            Level.Dispose();
        }
    }

    /// <summary>A drag from the army's island toward a side of the screen, as a player's finger would make it.</summary>
    private static (string? target, float arrow) DragToward(Played p, Vector2 direction)
    {
        Vector2 from = p.Level.ArmyIslandOnScreen;
        // Normalizing makes a diagonal drag as long as a straight one, 120 in all. Screen y grows
        // downward, so (0, -1) drags up, toward f. A zero direction has no length to normalize and
        // must not be passed.
        Vector2 to = from + Vector2.Normalize(direction) * 120f;
        p.Level.Press(from);
        p.Level.Drag(to);
        (string? target, float arrow) seen = (p.Target, p.Arrow);
        // The release sends the order, so target and arrow have to be read before it.
        p.Level.Release(to);
        return seen;
    }

    [Theory]
    [InlineData(Key.W, "f")]
    [InlineData(Key.E, "fr")]
    [InlineData(Key.D, "r")]
    [InlineData(Key.C, "br")]
    [InlineData(Key.X, "k")]
    [InlineData(Key.Z, "bl")]
    [InlineData(Key.A, "l")]
    [InlineData(Key.Q, "fl")]
    [InlineData(Key.Keypad8, "f")]
    [InlineData(Key.Keypad3, "br")]
    [InlineData(Key.Keypad4, "l")]
    public void A_direction_key_highlights_what_a_drag_that_way_highlights_and_Enter_orders_it(Key key, string target)
    {
        // The direction comes from the controls' own table, so the drag and the key cannot drift
        // apart. Single throws if the key is missing there or listed twice.
        Vector2 direction = DesktopControls.DIRECTION_KEYS.Single(k => k.key == key).direction;
        using var dragged = new Played(STAR);
        (string? dragTarget, float dragArrow) = DragToward(dragged, direction);
        // A level of its own is needed because the drag has already moved the first army off c.
        using var keyed = new Played(STAR);

        keyed.Tap(key);

        Assert.Equal(target, keyed.Target);
        Assert.Equal(dragTarget, keyed.Target);
        Exactly.Equal(dragArrow, keyed.Arrow);
        Assert.True(keyed.ArrowShown);
        // The direction key alone must leave the army where it was; only the Enter below moves it.
        Assert.Equal("c", keyed.Level.IdOf(keyed.Level.Army.CurrentIsland));

        keyed.Tap(Key.Enter);

        Assert.Equal(target, keyed.Level.IdOf(keyed.Level.Army.CurrentIsland));
        Assert.Equal(dragged.Level.IdOf(dragged.Level.Army.CurrentIsland), keyed.Level.IdOf(keyed.Level.Army.CurrentIsland));
        Assert.False(keyed.ArrowShown);
        Assert.False(InputManager.Instance.IsKeyboardAiming);
    }

    [Fact]
    public void A_key_toward_no_neighbour_keeps_the_last_highlight_as_a_drag_does_and_Space_orders_that()
    {
        // Unlike STAR, this map has no fl, so Q finds no island up and to the left.
        string[] islands = { "c 0 0 Ally", "f 0 30 Empty", "r 30 0 Empty", "k 0 -30 Enemy" };
        using var keyed = new Played(islands);

        keyed.Tap(Key.D);
        keyed.Tap(Key.Q);   // up-left: nothing there

        Assert.Equal("r", keyed.Target);
        // 90 is the arrow's angle toward r from the first key; Q must not have turned it.
        Exactly.Equal(90f, keyed.Arrow);
        keyed.Tap(Key.Space);
        Assert.Equal("r", keyed.Level.IdOf(keyed.Level.Army.CurrentIsland));
    }

    [Fact]
    public void A_drag_takes_over_an_order_the_keys_began_and_a_later_Enter_sends_nothing_more()
    {
        using var p = new Played(STAR);
        p.Tap(Key.D);

        DragToward(p, new Vector2(0f, -1f));
        Assert.Equal("f", p.Level.IdOf(p.Level.Army.CurrentIsland));
        // A walking army refuses orders. Clearing the flag makes sure that Enter does nothing
        // because no aim is left, and not because the army is still on its way.
        p.Level.Army.IsArmyMoving = false;
        int before = p.Level.Lines.Count;
        p.Tap(Key.Enter);

        // The log part starts at before, but pulses and refusal sounds are counted from the start
        // of the level, so the zeros cover the drag as well.
        Assert.Equal("f |  | 0 | 0", p.Outcome(before));
    }

    [Fact]
    public void In_a_scene_without_the_game_s_managers_the_keys_make_none_and_fail_nowhere()
    {
        using var fixture = new EngineFixture();
        var keys = new ScriptedKeys();
        fixture.Engine.KeySource = keys;
        fixture.Engine.Scenes.LoadSceneNow("empty", _ => new GameObject("Thing"));
        using var controls = new DesktopControls(fixture.Engine, new FakeWindow());

        foreach (Key k in new[] { Key.D, Key.Enter, Key.Space, Key.Escape, Key.Tab, Key.Escape })
        {
            keys.Tap(k);
            fixture.Frames(1);
        }

        // Searching the scene shows that no key press created a manager as a side effect.
        Assert.Null(fixture.Engine.FindObjectOfType<InputManager>());
        Assert.Null(fixture.Engine.FindObjectOfType<CanvasManager>());
        Assert.Null(fixture.Engine.FindObjectOfType<GameManager>());
        Assert.DoesNotContain(fixture.Lines, l => l.Contains("Exception"));
        Assert.False(fixture.Engine.Paused);
    }

    public enum Refusal { ArmyWalking, RoadInUse, NoSoldiers }

    // Each order is refused the same way whether it came from a drag or from the keys.
    [Theory]
    [InlineData(Refusal.ArmyWalking)]
    [InlineData(Refusal.RoadInUse)]
    [InlineData(Refusal.NoSoldiers)]
    public void A_keyboard_order_is_refused_exactly_as_the_same_drag_is(Refusal refusal)
    {
        // Plays one refusal by one kind of input in a fresh level, disposed before the next run
        // starts, and returns what it left behind as a single string.
        string Run(bool keys)
        {
            using var p = new Played(STAR);
            switch (refusal)
            {
                case Refusal.ArmyWalking: p.Level.Army.IsArmyMoving = true; break;
                // Only the road between c and r is marked as used, which is why both the D key and
                // the drag to (1, 0) head for r.
                case Refusal.RoadInUse: p.Level.Connection("c", "r").isAnySoldierMoving = true; break;
                case Refusal.NoSoldiers: p.Level.Island("c").SoldierCount = 0; break;
            }
            int before = p.Level.Lines.Count;
            if (keys)
            {
                p.Tap(Key.D);
                p.Tap(Key.Enter);
            }
            else DragToward(p, new Vector2(1f, 0f));
            return p.Outcome(before);
        }

        string byDrag = Run(keys: false);
        string byKeys = Run(keys: true);

        Assert.Equal(byDrag, byKeys);
        // Equal outcomes alone would also pass if both orders had gone through; the army still
        // being on c proves the refusal.
        Assert.StartsWith("c |", byKeys);
        if (refusal == Refusal.RoadInUse) Assert.Contains("Road could not be built!.", byKeys);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Keys_order_nothing_before_play_while_paused_or_with_Enter_alone(bool started)
    {
        using var p = new Played(STAR, started);
        int before = p.Level.Lines.Count;

        // Before play: a direction (Enter there is the tap-to-play screen's). In play: Enter alone, then a direction and
        // Enter while paused (which presses the focused Resume, and no more).
        Key[] strokes = started ? new[] { Key.Enter, Key.Escape, Key.D, Key.Enter } : new[] { Key.D, Key.X };
        foreach (Key k in strokes) p.Tap(k);

        Assert.False(p.Level.Engine.Paused);
        Assert.False(p.ArrowShown);
        // Outcome leaves out the Paused and Resumed lines, so the log part stays empty even though
        // Escape and Enter paused and resumed the game.
        Assert.Equal("c |  | 0 | 0", p.Outcome(before));
        Assert.Equal("c", p.Level.IdOf(p.Level.Army.CurrentIsland));
    }

    // The window's keys: what each chord asks of the window and of the settings, and that none gives an order.
    [Theory]
    [InlineData(new[] { Key.F11 }, 1, 0, false)]
    [InlineData(new[] { Key.LeftAlt, Key.Enter }, 1, 0, false)]
    [InlineData(new[] { Key.RightAlt, Key.KeypadEnter }, 1, 0, false)]
    [InlineData(new[] { Key.LeftAlt, Key.F4 }, 0, 1, false)]
    [InlineData(new[] { Key.LeftSuper, Key.Q }, 0, 1, false)]
    [InlineData(new[] { Key.M }, 0, 0, true)]
    public void Window_keys_switch_fullscreen_quit_and_mute_without_giving_orders(Key[] chord, int toggles, int closes, bool muted)
    {
        using var p = new Played(STAR);
        // Aims at r first, so a chord containing Enter has an order it could wrongly send. Without
        // this the check on c at the end would prove little.
        p.Tap(Key.D);

        p.Tap(chord);

        Assert.Equal(toggles, p.Window.Toggles);
        Assert.Equal(closes, p.Window.CloseRequests);
        Assert.Equal(muted, p.Level.Engine.Settings.Muted);
        // Only muting changes a setting that is saved; toggling fullscreen or asking to close must
        // save nothing.
        Assert.Equal(muted ? 1 : 0, p.Saves);
        Assert.Equal("c", p.Level.IdOf(p.Level.Army.CurrentIsland));
    }

    /// <summary>Escape or a right click while a drag (or the keys) aim an order drops it: no order, no refusal, no pause, and the release that follows sends nothing.</summary>
    [Theory]
    [InlineData("drag", "escape")]
    [InlineData("drag", "right")]
    [InlineData("keys", "escape")]
    public void Escape_or_a_right_click_cancels_the_order_being_aimed(string aim, string cancel)
    {
        using var p = new Played(STAR);
        Vector2 at = p.Level.ArmyIslandOnScreen;
        int before = p.Level.Lines.Count;
        if (aim == "drag")
        {
            p.Level.Press(at);
            p.Level.Drag(at + new Vector2(100f, 0f));
        }
        else p.Tap(Key.D);
        // Makes sure an aim is under way, since Escape with nothing aimed pauses the game instead
        // of cancelling.
        Assert.True(p.ArrowShown);

        if (cancel == "escape") p.Tap(Key.Escape);
        else
        {
            p.Level.Pointer.SecondaryPress();
            p.Level.Frames(1);
        }
        Assert.False(p.ArrowShown);
        // The finger is still down after the cancel. Its release, and the Enter after it, are the
        // two ways the dropped order could still be sent.
        if (aim == "drag") p.Level.Release(at + new Vector2(100f, 0f));
        p.Tap(Key.Enter);
        p.Level.Seconds(0.5f);

        // Has to be checked separately, because Outcome filters out the log line of a pause.
        Assert.False(p.Level.Engine.Paused);
        Assert.Null(p.Target);
        Assert.Equal("c | Order cancelled | 0 | 0", p.Outcome(before));
    }

    /// <summary>A quit chord struck quicker than a frame (its Alt or Cmd already up again when the frame looks) still quits.</summary>
    [Theory]
    [InlineData(Key.LeftAlt, Key.F4)]
    [InlineData(Key.RightAlt, Key.F4)]
    [InlineData(Key.LeftSuper, Key.Q)]
    public void A_quit_chord_struck_within_one_frame_quits(Key modifier, Key key)
    {
        using var p = new Played(STAR);

        p.Keys.Stroke(modifier, key);
        p.Level.Frames(1);

        // Exactly one request: the stroke must neither be missed nor be counted twice.
        Assert.Equal(1, p.Window.CloseRequests);
    }
}
