/*
 * Drives the battle view in the loaded game scene by taps, keys and stepped time, then checks its
 * panels, texts, sounds and the static game state. The constructor only loads the scene: the map,
 * the cube and the first texts come with the first step, so a test that wants other maps, coins or
 * another role sets them before stepping. Tests that tap the menu first call Started to get past
 * the logos, or StartRun to be in a run. Global is static, so a second harness in a test writes
 * over the state of the first.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Tweening;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;
using static TumbleCrate.Game.Tests.Harness.GameHarness;

namespace TumbleCrate.Game.Tests.Screens;

/// <summary>The battle view in the real game scene: creation, start, menus, the teaching picture, pause and the quit dialog.</summary>
public sealed class BattleViewTests : IDisposable
{
    private readonly GameHarness h;

    /// <summary>
    /// xUnit needs one public constructor it can call without arguments, and runs it anew for each
    /// test case, so no scene is carried from one case to the next.
    /// </summary>
    public BattleViewTests() : this(seed: 1) { }

    private BattleViewTests(int seed)
    {
        h = new GameHarness(seed);
        h.LoadGameScene();
    }

    public void Dispose() => h.Dispose();

    private BattleView View => h.Battle;
    private GameObject Menu(string name) => Child(View.m_mainView, name);
    private GameObject PausePanel => Child(View.m_gameView, "pausePanel");
    /// <summary>
    /// Counts from the creation of the harness, so the expected numbers below are totals over the
    /// whole test, the click of the start button included.
    /// </summary>
    private int Clicks => h.Played.Count(c => c == "Click");

    /// <summary>Past the splash logos, which take every press while they are up.</summary>
    private void Started() => h.StepSeconds(2.1f);

    private void StartRun()
    {
        // Must be stored before the tap: without it the start button shows the teaching picture
        // instead of starting the run.
        h.Preferences.SetInt("isteach", 1);
        Started();
        h.TapOn(Menu("btnstart"));
    }

    [Fact]
    public void Creation_registers_the_view_readies_the_game_and_sets_the_eight_role_prices()
    {
        // The scene loaded by the constructor has already left the state at ready; setting play
        // first makes the check below prove that loading a scene sets it.
        Global.m_gameState = game_state.game_state_play;
        using var other = new GameHarness();
        other.LoadGameScene();

        Assert.Same(other.Battle, BattleView.s_instance);
        Assert.Same(other.Battle.m_mainView, other.Battle.m_curView);
        Assert.Equal(game_state.game_state_ready, Global.m_gameState);
        Assert.Equal(new[] { 0, 3000, 3000, 6000, 6000, 12000, 12000, 18000 }, Enumerable.Range(0, 8).Select(Global.getRolePrice));
    }

    [Fact]
    public void The_second_logo_fades_out_from_1_s_and_both_logos_go_when_the_fade_ends()
    {
        h.StepSeconds(0.99f);
        Assert.Equal(1f, View.m_logo2.Alpha);
        // 1.49 s in all, about the middle of a fade that runs from 1 s to 2 s: the second logo is
        // half gone while the first still stands in full behind it.
        h.StepSeconds(0.5f);
        Assert.InRange(View.m_logo2.Alpha, 0.01f, 0.99f);
        Assert.Equal(1f, View.m_logo1.Alpha);
        Assert.False(View.m_logo1.IsDestroyed);
        Assert.Same(View.m_logo2.GameObject, h.Engine.Ui.HitTest(new Vector2(270, 40)));

        // 2.04 s in all, just past the end of the fade. Started waits 2.1 s for the same reason.
        h.StepSeconds(0.55f);

        Assert.True(View.m_logo1.IsDestroyed);
        Assert.True(View.m_logo2.IsDestroyed);
        Assert.Null(h.Engine.Ui.HitTest(new Vector2(270, 40)));
    }

    /// <summary>
    /// Number of entries and the maps that may come up. With three, the last is never drawn; with
    /// one, leaving out the last would leave nothing, so that single entry is drawn after all.
    /// </summary>
    public static TheoryData<int, string[]> MapLists => new()
    {
        { 1, ["Test/map_a"] },
        { 3, ["Test/map_a", "Test/map_b"] },
    };

    [Theory]
    [MemberData(nameof(MapLists))]
    public void The_map_is_drawn_from_every_entry_but_the_last(int entries, string[] expected)
    {
        var drawn = new HashSet<string>();
        // The seeds are fixed, so the set of drawn maps is the same on every run of the test;
        // there must be enough of them for both allowed maps to turn up.
        for (var seed = 1; seed <= 24; seed++)
        {
            using var run = new GameHarness(seed);
            run.LoadGameScene();
            var paths = new[] { "Test/map_a", "Test/map_b", "Test/map_c" }.Take(entries).ToArray();
            foreach (var path in paths) run.Engine.Resources.Register(path, TestMap(path));
            // Has to happen between loading the scene and the first step, since that step draws
            // the map from this list.
            run.Battle.m_mapPrefabs = paths;
            run.Step();
            drawn.Add(Global.m_mapLayer!.GameObject.Name);
        }
        Assert.Equal(expected.Select(p => p + "(Clone)").Order(), drawn.Order());
    }

    /// <summary>
    /// A map with only a layer and a trail, the object the view copies as its running effect. The
    /// trail carries the map's name, so a test can tell whose trail was copied.
    /// </summary>
    private static GameObject TestMap(string name)
    {
        var map = new GameObject(name);
        map.AddComponent<MapLayer>().m_runEft = new GameObject(name + " trail");
        return map;
    }

    [Fact]
    public void A_live_map_is_kept_and_its_running_effect_is_made_at_start()
    {
        // Put into the scene before the first step, so the view finds a map already there and
        // draws none.
        var live = h.Engine.Instantiate(TestMap("Test/live"));
        h.Step();

        Assert.Same(live.GetComponent<MapLayer>(), Global.m_mapLayer);
        Assert.Equal("Test/live trail(Clone)", View.m_runEft!.GameObject.Name);
        // The effect must be a live copy: showing or hiding the template itself would change what
        // later copies are made from.
        Assert.False(View.m_runEft.GameObject.IsTemplate);
    }

    [Fact]
    public void Start_shows_the_balance_and_loads_the_chosen_role_at_its_start_cell()
    {
        // Both are set before the first step, which is when the view reads the balance and the
        // chosen role.
        Global.Gold = 4321;
        Global.m_curUsedRoldIdx = 5;
        h.Step();

        Assert.Equal("4321", View.m_gloeText.Text);
        var role = Global.m_role!;
        Assert.Equal(Template(View.m_rolePrefabs[5]).Name + "(Clone)", role.Name);
        Assert.Equal(BattleView.RoleStart, role.Transform.Position);
    }

    [Fact]
    public void Loading_a_role_replaces_the_cube()
    {
        // This step makes the first cube, of the role chosen by default; only then is there one to
        // replace.
        h.Step();
        var first = Global.m_role!;
        Global.m_curUsedRoldIdx = 2;

        View.loadRole();
        h.Step();

        Assert.True(first.IsDestroyed);
        Assert.Equal(Template(View.m_rolePrefabs[2]).Name + "(Clone)", Global.m_role!.Name);
    }

    private GameObject Template(string path) => h.Engine.Resources.Load<GameObject>(path)!;

    /// <summary>
    /// Button, axis, how far from its rest place it jumps, and the delay before it comes back. The
    /// start button comes from the other side than the rest, and btnrank, with 0.4, is the last to
    /// move.
    /// </summary>
    public static TheoryData<string, Axis, float, float> Entrance => new()
    {
        { "btnstart", Axis.Y, 500, 0 },
        { "btnset", Axis.Y, -300, 0 },
        { "btnshare", Axis.Y, -300, 0.1f },
        { "btnshop", Axis.Y, -300, 0.3f },
        { "btnrank", Axis.Y, -300, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Entrance))]
    public void The_main_menu_entrance_jumps_each_button_away_and_eases_it_back_with_an_overshoot(string name, Axis axis, float offset, float delay)
    {
        Started();
        h.AssertEntrance(Menu(name).Transform, axis, offset, delay, View.showMainViewAction);
    }

    [Fact]
    public void A_second_entrance_during_the_first_takes_the_momentary_places_as_rest()
    {
        // The entrance reads each button's present place as its rest place. Called again after 0.2
        // s, while the buttons are still on their way, it brings them back to where they were at
        // that moment and not to their places in the layout.
        Started();
        View.showMainViewAction();
        h.StepSeconds(0.2f);
        var names = new[] { "btnstart", "btnset", "btnshare", "btnshop", "btnrank" };
        // Read before the second call, which itself moves the buttons away.
        var momentary = names.Select(n => Menu(n).Transform.LocalPosition).ToArray();

        View.showMainViewAction();
        // Long enough for the last button, which waits 0.4 s before it eases back.
        h.StepSeconds(1.2f);

        Assert.Equal(momentary, names.Select(n => Menu(n).Transform.LocalPosition));
    }

    [Fact]
    public void The_first_start_shows_the_teaching_picture_and_nothing_else()
    {
        Started();
        h.TapOn(Menu("btnstart"));
        // The picture takes every tap while it is up: a second start can only come from elsewhere (the shop's play).
        View.keyStart();
        h.Step();

        Assert.True(View.m_teachPane.GameObject.ActiveSelf);
        Assert.Equal("UITexture/teaching", View.m_teachPane.Sprite);
        Assert.True(View.m_mainView.ActiveSelf);
        Assert.False(View.m_gameView.ActiveSelf);
        Assert.Equal(game_state.game_state_ready, Global.m_gameState);
        Assert.Same(View.m_mainView, View.m_curView);
        // Showing the picture plays no click; the click comes with the tap that starts the run.
        Assert.Equal(0, Clicks);
        // The key is stored only when the picture is tapped, so a player who leaves now sees the
        // picture again at the next start.
        Assert.False(h.Preferences.HasKey("isteach"));
    }

    [Fact]
    public void A_tap_on_the_teaching_picture_stores_isteach_and_starts_the_run_at_once()
    {
        Started();
        h.TapOn(Menu("btnstart"));
        // Held on to before the tap, which destroys the picture.
        var picture = View.m_teachPane.GameObject;
        var saves = h.Preferences.SaveCount;
        // A score left over from before, so that the zero in AssertRunning shows the start resets
        // it.
        Global.Score = 12;

        h.Tap(new Vector2(40, 900));

        Assert.True(picture.IsDestroyed);
        Assert.Equal(1, h.Preferences.GetInt("isteach"));
        Assert.Equal(saves + 1, h.Preferences.SaveCount);
        AssertRunning();
        Assert.Equal(1, Clicks);
    }

    [Fact]
    public void Later_starts_go_straight_into_the_run()
    {
        StartRun();

        AssertRunning();
        Assert.False(View.m_teachPane.GameObject.ActiveSelf);
        Assert.Equal(1, Clicks);
    }

    /// <summary>
    /// What a start must leave behind, whether it came through the teaching picture or straight
    /// from the menu.
    /// </summary>
    private void AssertRunning()
    {
        Assert.Equal(game_state.game_state_play, Global.m_gameState);
        Assert.False(View.m_mainView.ActiveSelf);
        Assert.True(View.m_gameView.ActiveSelf);
        Assert.Same(View.m_gameView, View.m_curView);
        Assert.Equal(0, Global.Score);
        Assert.Equal("0", View.m_scoreText.Text);
    }

    [Fact]
    public void Pause_hides_the_running_effect_and_resume_shows_it_again()
    {
        StartRun();
        h.TapOn(Child(View.m_gameView, "btnpause"));

        Assert.Equal(game_state.game_state_pause, Global.m_gameState);
        Assert.True(PausePanel.ActiveSelf);
        Assert.False(View.m_runEft!.GameObject.ActiveSelf);
        // One click for the start button and one for pause; resume adds the third.
        Assert.Equal(2, Clicks);

        h.TapOn(Child(PausePanel, "btnresume"));

        Assert.Equal(game_state.game_state_play, Global.m_gameState);
        Assert.False(PausePanel.ActiveSelf);
        Assert.True(View.m_runEft.GameObject.ActiveSelf);
        Assert.Equal(3, Clicks);
    }

    [Fact]
    public void Leaving_from_the_pause_panel_drops_the_score_unsaved_and_parks_the_chaser()
    {
        StartRun();
        // Higher than the stored best of 0, so a leave that counted the score would show up in
        // MaxScore and in the preferences.
        Global.Score = 37;
        View.updateScore();
        h.TapOn(Child(View.m_gameView, "btnpause"));
        // Set while paused: in play the chaser follows the cube sideways.
        Global.m_bigSnake!.Transform.Position = new Vector3(4, 0.3f, 9);
        // Counted after the start and the pause, so only a save made by leaving would change it.
        var saves = h.Preferences.SaveCount;

        h.TapOn(Child(PausePanel, "btnhome"));

        Assert.Equal(0, Global.Score);
        Assert.Equal("0", View.m_scoreText.Text);
        Assert.Equal(0, Global.MaxScore);
        Assert.Equal(saves, h.Preferences.SaveCount);
        Assert.False(h.Preferences.HasKey("maxscore"));
        // Only z changes: the chaser keeps the x and y it had.
        Assert.Equal(new Vector3(4, 0.3f, BattleView.ParkedChaserZ), Global.m_bigSnake.Transform.Position);
        Assert.Equal(game_state.game_state_ready, Global.m_gameState);
        Assert.False(PausePanel.ActiveSelf);
        Assert.False(View.m_gameView.ActiveSelf);
        Assert.True(View.m_mainView.ActiveSelf);
        Assert.Same(View.m_mainView, View.m_curView);
        Assert.True(Global.m_role!.ActiveSelf);
        // btnrank has the longest delay of the entrance, so it is still being tweened right after
        // the tap.
        Assert.True(h.Engine.Tweens.IsTweening(Menu("btnrank").Transform), "the menu's entrance should play again");
    }

    public enum Screen { Menu, Run, Paused }

    [Theory]
    [InlineData(Screen.Menu, game_state.game_state_ready)]
    [InlineData(Screen.Run, game_state.game_state_play)]
    [InlineData(Screen.Paused, game_state.game_state_pause)]
    public void The_back_key_opens_the_quit_dialog_over_any_screen_and_leaves_the_game_as_it_was(Screen screen, game_state state)
    {
        if (screen == Screen.Menu) Started();
        else StartRun();
        if (screen == Screen.Paused) View.keyPause();
        // The dialog lies over the current view without becoming it, so staying only has to close
        // the dialog to bring back the same screen and state.
        var current = View.m_curView!;

        h.PressKey(Key.Escape);

        Assert.True(View.m_exitView.ActiveSelf);
        Assert.Equal(state, Global.m_gameState);
        Assert.Same(current, View.m_curView);
        Assert.True(current.ActiveSelf);

        h.TapOn(Child(View.m_exitView, "btnstay"));
        Assert.False(View.m_exitView.ActiveSelf);
        Assert.Equal(state, Global.m_gameState);
        Assert.False(h.Engine.Application.QuitRequested);
    }

    [Fact]
    public void Confirming_the_quit_dialog_quits()
    {
        Started();
        h.PressKey(Key.Escape);
        h.TapOn(Child(View.m_exitView, "btnquit"));
        Assert.True(h.Engine.Application.QuitRequested);
        // One click in all for the key press and the tap on the button.
        Assert.Equal(1, Clicks);
    }

    [Theory]
    [InlineData(12345, "12345")]
    [InlineData(0, "0")]
    [InlineData(-40, "-40")]
    [InlineData(1000000, "1000000")]
    public void Score_and_coins_show_plain_decimal_numbers(int value, string shown)
    {
        h.Step();
        Global.Gold = value;
        Global.Score = value;
        View.updateGold();
        View.updateScore();
        // The texts get a second to follow the numbers; how soon within it they do is not tested
        // here.
        h.StepSeconds(1f);
        Assert.Equal(shown, View.m_gloeText.Text);
        Assert.Equal(shown, View.m_scoreText.Text);
    }

    [Fact]
    public void The_score_and_coin_texts_are_rebuilt_only_when_their_number_changes()
    {
        h.Step();
        Global.Gold = 7;
        Global.Score = 7;
        View.updateGold();
        View.updateScore();
        h.StepSeconds(1f);
        // Planted as a marker once the texts have settled at 7: a rebuild for the same number
        // would overwrite it.
        View.m_gloeText.Text = "unchanged";
        View.m_scoreText.Text = "unchanged";

        View.updateGold();
        View.updateScore();
        Assert.Equal("unchanged", View.m_gloeText.Text);
        Assert.Equal("unchanged", View.m_scoreText.Text);

        // Two different numbers, so texts that showed each other's value would fail.
        Global.Gold = 8;
        Global.Score = 9;
        View.updateGold();
        View.updateScore();
        h.StepSeconds(1f);
        Assert.Equal("8", View.m_gloeText.Text);
        Assert.Equal("9", View.m_scoreText.Text);
    }

    [Fact]
    public void The_shop_button_opens_the_shop_and_the_reward_popup_closes()
    {
        Started();
        h.TapOn(Menu("btnshop"));
        Assert.True(View.m_shopPanel.ActiveSelf);
        Assert.Equal(1, Clicks);

        View.m_shopPanel.SetActive(false);
        // Switched on directly, with no reward given: only its closing is tested.
        View.m_rewardPanel.SetActive(true);
        h.TapOn(Child(Child(View.m_rewardPanel, "Image"), "btnok"));
        Assert.False(View.m_rewardPanel.ActiveSelf);
        Assert.Equal(2, Clicks);
    }

    [Fact]
    public void A_message_is_a_white_toast_of_size_20_on_the_toast_picture_over_the_whole_view()
    {
        h.Step();
        View.showMsg("need more gold");

        // The toast adds its picture and then its text as the last children of the view, which
        // puts them over the panels and the text over the picture.
        var root = View.GameObject.Transform;
        var bg = root.GetChild(root.ChildCount - 2).GameObject;
        var text = root.GetChild(root.ChildCount - 1).GameObject.GetComponent<UiText>()!;
        Assert.Equal("img_toastbg", bg.GetComponent<UiImage>()!.Sprite);
        Assert.Equal(("need more gold", 20, Vector4.One), (text.Text, text.FontSize, text.Color));
        Assert.Equal(30, text.Rect.Height);
        Assert.Equal(200 - 480, text.Transform.LocalPosition.Y);
    }

    [Fact]
    public void The_application_pause_reaches_the_rewarded_video_client()
    {
        Started();
        var ads = Assert.IsType<VideoAdOverlay>(h.Services.RewardedVideo);
        ads.Show();

        h.Engine.SetApplicationPaused(true);
        // More than the whole length of the video passes while the application is paused, and it
        // still shows: its time stands still.
        h.StepSeconds(ads.m_seconds + 1);
        Assert.True(ads.IsShowing);

        h.Engine.SetApplicationPaused(false);
        // A full length counted from the resume is enough to end it, whatever had run before the
        // pause.
        h.StepSeconds(ads.m_seconds + 0.1f);
        Assert.False(ads.IsShowing);
    }
}
