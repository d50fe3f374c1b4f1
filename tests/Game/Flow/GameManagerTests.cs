/*
 * Follows GameManager from start-up through play to the ending, by the calls it makes on other
 * managers and the level events it sends. StartedLevel loads a LevelScene, whose recording
 * managers write into one Journal, and runs a frame so that start-up is done. Tests then switch
 * states or end the level, and compare the Journal, the analytics events and the log. The Journal
 * already holds the start-up calls, so tests that compare it whole after a later step clear it
 * first.
 */
using Framework.Enums;
using States;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;
using Varnhold.Platform.Services;

namespace Varnhold.Tests.Flow;

public sealed class GameManagerTests : IDisposable
{
    private readonly EngineFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// The level manager survives loads and is made only when none exists, so a second call in one
    /// test keeps the first level number. With null, no level manager is made.
    /// </summary>
    private LevelScene StartedLevel(int? level = 7)
    {
        LevelScene scene = LevelScene.Load(_fx.Engine, level);
        _fx.Frames(1);
        return scene;
    }

    /// <summary>
    /// Gives each level event as status and name, such as "start Level 7", in the order sent; other
    /// kinds of event are left out.
    /// </summary>
    private IEnumerable<string> Progression() =>
        _fx.Engine.Analytics.Events.Where(e => e.Kind == "progression").Select(e => e.Status + " " + e.Name);

    [Fact]
    public void Start_up_registers_then_initialises_every_manager_in_order_and_opens_the_menu_with_the_hud()
    {
        LevelScene scene = StartedLevel();

        string[] managers = { "Camera", "Coin", "Input", "Island", "Road", "Army", "Canvas", "AI" };
        // Two full passes, not one pass of pairs: all eight managers register before the first one
        // initialises, and the screen change comes last, which makes 17 lines.
        var expected = managers.Select(m => m + ".RegisterEvents")
            .Concat(managers.Select(m => m + ".Initialize"))
            .Append("Canvas.ChangeScreen Hud");
        Assert.Equal(expected, scene.Journal);
        Assert.False(scene.Game.IsGameStarted);
        Assert.IsType<MenuState>(scene.Game.GameState!.CurrentState);
        Assert.Empty(_fx.Engine.Analytics.Events);
    }

    [Fact]
    public void Play_sends_one_level_start_and_opens_the_game_before_the_opponent_picks()
    {
        LevelScene scene = StartedLevel();
        scene.Journal.Clear();

        scene.Game.SwitchState(StateType.Play, new object[0]);

        // The opponent's line records what it saw when called: events=1 means the level start had
        // already been sent, and both flags were already set. The camera follows after that.
        Assert.Equal(new[] { "AI.Pick events=1 started=True active=True", "Camera.ActivateGameplayCamera" }, scene.Journal);
        Assert.Equal(new[] { "start Level 7" }, Progression());
        Assert.True(scene.Game.IsGameStarted);
        Assert.True(scene.AI.IsAIActive);
        Assert.IsType<PlayState>(scene.Game.GameState!.CurrentState);
    }

    [Theory]
    [InlineData(StateType.Menu, "Already in Menu state!")]
    [InlineData(StateType.Play, "Already in Play state!")]
    public void Asking_for_the_current_state_is_logged_and_changes_nothing(StateType state, string line)
    {
        LevelScene scene = StartedLevel();
        // Start-up ends in the menu, so only the play case needs a switch to get into the state it
        // then asks for again.
        if (state == StateType.Play) scene.Game.SwitchState(StateType.Play, new object[0]);
        State? current = scene.Game.GameState!.CurrentState;
        scene.Journal.Clear();
        int events = _fx.Engine.Analytics.Events.Count;

        // The screen is passed along so that a switch wrongly carried out could show up as a
        // Canvas line in the Journal.
        scene.Game.SwitchState(state, new object[] { ScreenType.Win });

        Assert.Equal(1, _fx.Engine.Log.Memory.Count(line));
        Assert.Empty(scene.Journal);
        Assert.Same(current, scene.Game.GameState.CurrentState);
        Assert.Equal(events, _fx.Engine.Analytics.Events.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_play_closes_the_hint_only_when_it_is_open(bool hintOpen)
    {
        LevelScene scene = StartedLevel();
        scene.Game.SwitchState(StateType.Play, new object[0]);
        scene.Feedback.IsFeedbackActivated = hintOpen;
        scene.Journal.Clear();

        scene.Game.SwitchState(StateType.Menu, new object[] { ScreenType.Lose });

        // The order counts: islands are cleared first, then the hint if it is open, and the new
        // screen comes last.
        var expected = new List<string> { "Island.DeactivateAllIslandDataUIs", "Island.ResetAllLightedIslands" };
        if (hintOpen) expected.Add("Feedback.CloseFeedback");
        expected.Add("Canvas.ChangeScreen Lose");
        Assert.Equal(expected, scene.Journal);
        Assert.False(scene.Game.IsGameStarted);
        Assert.False(scene.AI.IsAIActive);
    }

    /// <summary>
    /// A fight that wipes an army out switches to the menu itself before the ending runs; the
    /// ending then only logs the refused switch but still reports the result.
    /// </summary>
    [Theory]
    [InlineData(true, false, "complete Level 7", "Win", 0)]
    [InlineData(false, false, "fail Level 7", "Lose", 0)]
    [InlineData(true, true, "complete Level 7", "Win", 1)]
    [InlineData(false, true, "fail Level 7", "Lose", 1)]
    public void An_ending_reports_the_result_also_when_a_fight_already_opened_the_menu(
        bool win, bool afterFight, string expectedEvent, string screen, int refusedLines)
    {
        LevelScene scene = StartedLevel();
        Rigidbody hero = Leader(scene, ally: true), foe = Leader(scene, ally: false);
        scene.Game.SwitchState(StateType.Play, new object[0]);
        // Stands for the fight that opened the menu already; the ending's own switch is then
        // refused and logged once.
        if (afterFight) scene.Game.SwitchState(StateType.Menu, new object[] { win ? ScreenType.Win : ScreenType.Lose });

        if (win) scene.Game.Win();
        else scene.Game.Lose();

        Assert.Equal(new[] { "start Level 7", expectedEvent }, Progression());
        Assert.Equal(refusedLines, _fx.Engine.Log.Memory.Count("Already in Menu state!"));
        // Exactly one such line may exist, so the ending after a fight must not open the screen a
        // second time.
        Assert.Single(scene.Journal, "Canvas.ChangeScreen " + screen);
        Assert.False(scene.Game.IsGameStarted);
        _fx.Frames(1);
        // A win removes the rigid body of the player's leader and a loss that of the opponent's,
        // while both objects stay. This is looked at one frame after the ending.
        Assert.Equal(!win, hero.IsAlive);
        Assert.Equal(win, foe.IsAlive);
        Assert.True(hero.GameObject.IsAlive && foe.GameObject.IsAlive);
    }

    /// <summary>Gives the army (or the opponent) a leader with a rigid body.</summary>
    private static Rigidbody Leader(LevelScene scene, bool ally)
    {
        var leader = new GameObject(ally ? "Hero" : "Foe");
        if (ally) ArmyManager.Instance.MainCharacter = leader;
        else AIManager.Instance.MainEnemy = leader;
        return leader.AddComponent<Rigidbody>(b => b.UseGravity = false);
    }

    [Theory]
    [InlineData(true, "none")]
    [InlineData(true, "destroyed")]
    [InlineData(true, "without a body")]
    [InlineData(false, "none")]
    [InlineData(false, "destroyed")]
    [InlineData(false, "without a body")]
    public void An_ending_without_a_living_leader_with_a_body_still_reports(bool win, string leaderState)
    {
        LevelScene scene = StartedLevel();
        // For "none" no leader is set at all. The other two cases set the leader whose body that
        // ending removes, as an object already destroyed or one without a Rigidbody.
        if (leaderState != "none")
        {
            var leader = new GameObject("Leader");
            if (win) ArmyManager.Instance.MainCharacter = leader;
            else AIManager.Instance.MainEnemy = leader;
            if (leaderState == "destroyed") GameObject.Destroy(leader);
            _fx.Frames(1);
        }
        scene.Game.SwitchState(StateType.Play, new object[0]);

        if (win) scene.Game.Win();
        else scene.Game.Lose();

        Assert.Equal(new[] { "start Level 7", win ? "complete Level 7" : "fail Level 7" }, Progression());
    }

    [Fact]
    public void A_retried_level_gets_a_fresh_state_machine_and_sends_a_new_start()
    {
        LevelScene first = StartedLevel();
        first.Game.SwitchState(StateType.Play, new object[0]);
        first.Game.Lose();

        LevelScene retry = StartedLevel();
        retry.Game.SwitchState(StateType.Play, new object[0]);

        // The second load replaces the scene, so the first game manager must be gone and the
        // Instance must point to the new one.
        Assert.False(first.Game.IsAlive);
        Assert.Same(retry.Game, GameManager.Instance);
        Assert.Equal(new[] { "start Level 7", "fail Level 7", "start Level 7" }, Progression());
        // Proves that the new level's switch to play was not refused because of a state left from
        // the first try.
        Assert.Equal(0, _fx.Engine.Log.Memory.Count("Already in Play state!"));
    }

    [Fact]
    public void Without_a_level_manager_play_still_starts_and_the_missing_number_is_logged()
    {
        LevelScene scene = StartedLevel(level: null);

        scene.Game.SwitchState(StateType.Play, new object[0]);

        Assert.Empty(_fx.Engine.Analytics.Events);
        Assert.Equal(1, _fx.Engine.Log.Memory.Count("LevelManager is missing; no level event sent"));
        Assert.True(scene.Game.IsGameStarted);
        // With no event sent the opponent sees events=0, yet it is still asked to pick with the
        // game running.
        Assert.Contains("AI.Pick events=0 started=True active=True", scene.Journal);
    }
}
