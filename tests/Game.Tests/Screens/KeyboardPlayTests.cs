/*
 * Drives whole journeys through the game by key presses and reads the outcome from the focused
 * button, the global game state and the active panels. The constructor loads the scene and runs it
 * past the logos, so each test begins on the main menu. Most steps send a key press or tab the
 * focus to a named button; holding and releasing are separate calls for the cases where a key
 * stays down. Steps within a test build on each other, so an added press can shift the focus that
 * later ones rely on.
 */
using TumbleCrate.Engine;
using TumbleCrate.Game.Tests.Harness;
using static TumbleCrate.Game.Tests.Harness.GameHarness;

namespace TumbleCrate.Game.Tests.Screens;

/// <summary>The game scene played with the keys alone (the gamepad's buttons arrive as the same keys).</summary>
public sealed class KeyboardPlayTests : IDisposable
{
    private readonly GameHarness h = new();

    public KeyboardPlayTests()
    {
        h.LoadGameScene();
        h.PastTheLogos();
    }

    public void Dispose() => h.Dispose();

    private BattleView View => h.Battle;
    private string? Focused => h.Engine.Ui.Focus.Current?.GameObject.Name;
    private GameObject PausePanel => Child(View.m_gameView, "pausePanel");

    private void Press(params Key[] keys)
    {
        foreach (var key in keys) h.PressKey(key);
    }

    /// <summary>Tabs until <paramref name="button"/> has the focus; fails when a round of the buttons never gets there.</summary>
    private void TabTo(string button)
    {
        // The focus is checked before each press, so a button that already has it costs no Tab.
        // The cap of 20 turns an unreachable button into a failed assertion instead of an endless
        // loop.
        for (var i = 0; i < 20 && Focused != button; i++) h.PressKey(Key.Tab);
        Assert.Equal(button, Focused);
    }

    [Fact]
    public void Start_teaching_steering_pause_resume_and_back_to_the_menu()
    {
        // Enter presses the focused button. The isteach preference is not set here, so the
        // teaching picture comes up first and Space dismisses it.
        Press(Key.Enter);
        Assert.True(View.m_teachPane.GameObject.ActiveSelf);
        Press(Key.Space);
        Assert.Equal(game_state.game_state_play, Global.m_gameState);

        // In a run the arrows steer and nothing has the focus.
        h.HoldKey(Key.Left);
        h.Step(2);
        Assert.True(Global.m_isContralTouched);
        Assert.Null(Focused);
        h.ReleaseKey(Key.Left);
        h.Step();

        Press(Key.P);
        Assert.Equal(game_state.game_state_pause, Global.m_gameState);
        Assert.True(PausePanel.ActiveSelf);
        Assert.Equal("btnresume", Focused);
        Press(Key.P);
        Assert.Equal(game_state.game_state_play, Global.m_gameState);
        Assert.False(PausePanel.ActiveSelf);

        // P pauses with the focus on btnresume, Down moves it to another button, and Enter presses
        // that one, which leaves the run for the menu.
        Press(Key.P, Key.Down, Key.Enter);
        Assert.Equal(game_state.game_state_ready, Global.m_gameState);
        Assert.True(View.m_mainView.ActiveSelf);
        Assert.Equal("btnstart", Focused);
    }

    [Fact]
    public void The_shop_settings_and_quit_dialog_open_page_and_close_with_keys()
    {
        TabTo("btnshop");
        Press(Key.Enter);
        h.StepSeconds(0.8f);
        var shop = View.m_shopPanel.GetComponent<ShopView>()!;
        Assert.True(View.m_shopPanel.ActiveSelf);
        Assert.Equal("btnplay", Focused);
        // The selection is remembered so that one PageUp and one PageDown can be shown to cancel
        // out, whichever role was selected at first.
        var role = shop.m_curSelected;
        Press(Key.PageUp);
        h.StepSeconds(0.5f);
        Assert.NotEqual(role, shop.m_curSelected);
        Press(Key.PageDown);
        h.StepSeconds(0.5f);
        Assert.Equal(role, shop.m_curSelected);
        TabTo("btnexit");
        Press(Key.Enter);
        Assert.False(View.m_shopPanel.ActiveSelf);

        TabTo("btnset");
        Press(Key.Enter);
        h.StepSeconds(0.8f);
        Assert.True(View.m_setView.ActiveSelf);
        Assert.Equal("btnback", Focused);
        Press(Key.Enter);
        h.StepSeconds(0.8f);
        Assert.False(View.m_setView.ActiveSelf);

        // Escape opens the quit dialog; its safe button has the focus.
        Press(Key.Escape);
        Assert.True(View.m_exitView.ActiveSelf);
        Assert.Equal("btnstay", Focused);
        Press(Key.Enter);
        Assert.False(View.m_exitView.ActiveSelf);
        Assert.False(h.Engine.Application.QuitRequested);
    }

    [Fact]
    public void The_results_retry_with_enter_and_a_key_held_through_the_death_presses_nothing()
    {
        // With isteach set, a single Enter goes straight into play, without the teaching picture.
        h.Preferences.SetInt("isteach", 1);
        Press(Key.Enter);
        Assert.Equal(game_state.game_state_play, Global.m_gameState);

        // Enter is held down from before the results open: it must be pressed again.
        h.HoldKey(Key.Enter);
        h.Step();
        h.ShowResults();
        // Three frames pass with Enter down and the retry button focused. Had the held key counted
        // as a press, the state would be back to play.
        h.Step(3);
        Assert.Equal("Button", Focused);
        Assert.Equal(game_state.game_state_falid, Global.m_gameState);

        h.ReleaseKey(Key.Enter);
        h.Step();
        Press(Key.Enter);
        Assert.Equal(game_state.game_state_play, Global.m_gameState);
        Assert.False(View.m_faildPanel.ActiveSelf);
    }
}
