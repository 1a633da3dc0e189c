/*
 * Drives the settings view in a loaded game scene by tapping its buttons, then checks sprites,
 * audio, game state and what reached the recording host. A launch builds a harness on the shared
 * preference store, attaches the host and steps past the logos; helper properties look objects up
 * through the current harness, so they follow a relaunch. The audio switches, score, game state
 * and video count are statics that the tests set after a launch and before the press under test.
 * Click counts run from the launch, so a test that has already opened the settings compares
 * against a count taken beforehand.
 */
using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Storage;
using TumbleCrate.Engine.Tweening;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;
using static TumbleCrate.Game.Tests.Harness.GameHarness;

namespace TumbleCrate.Game.Tests.Screens;

/// <summary>The settings view in the real game scene: its switches, the way back, and the free-coin video buttons.</summary>
public sealed class SettingsViewTests : IDisposable
{
    private const string On = "UITexture/voice";
    private const string Off = "UITexture/voice_1";

    /// <summary>
    /// Outlives a single harness: a relaunch gets the same store, so a setting that had been saved
    /// would show up after the restart.
    /// </summary>
    private readonly MemoryPreferenceStore preferences = new();
    private readonly RecordingAndroidHost host = new();
    /// <summary>
    /// Not readonly, because the restart test disposes this harness and puts a second one in its
    /// place; Dispose then ends whichever is current.
    /// </summary>
    private GameHarness h;

    public SettingsViewTests()
    {
        h = Launch();
    }

    public void Dispose() => h.Dispose();

    private BattleView View => h.Battle;
    private VideoAdOverlay Ads => Assert.IsType<VideoAdOverlay>(h.Services.RewardedVideo);
    private AudioPlayer Player => AudioManager.m_commonPlayer!;
    private int Clicks => h.Played.Count(c => c == "Click");
    private GameObject Settings(string name) => Child(View.m_setView, name);
    /// <summary>
    /// The state of a switch is read from the sprite of the "Button" child in its row, which is
    /// also the object the tests tap.
    /// </summary>
    private UiImage Switch(string row) => Child(Settings(row), "Button").GetComponent<UiImage>()!;
    /// <summary>
    /// Keeps analytics calls only, as "key param" in sending order; host toasts are left out, so a
    /// test that cares about those reads host.Calls itself.
    /// </summary>
    private IEnumerable<string> Events => host.Calls.Where(c => c.Method == "tdEvent").Select(c => $"{c.Args[0]} {c.Args[1]}");

    /// <summary>A program run on the shared preference store, past the splash logos.</summary>
    private GameHarness Launch()
    {
        var game = new GameHarness(preferences: preferences);
        HostBridge.AttachStandIn(game.Engine, host);
        game.LoadGameScene();
        // The logos take every press while they are up, so a tap made before this step would not
        // reach the menu.
        game.PastTheLogos();
        return game;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settings_open_over_the_menu_or_the_results_with_a_click_and_show_the_switches_as_they_stand(bool fromResults)
    {
        // Music is switched off before the view opens so that the two rows must differ (sound on,
        // music off); sprites that merely kept one default would fail.
        AudioManager.m_musicEnable = false;
        if (fromResults) h.ShowResults();
        // Taken before the tap, since opening the settings makes m_curView the settings view.
        var under = View.m_curView!;

        h.TapOn(Child(under, "btnset"));

        Assert.False(under.ActiveSelf);
        Assert.True(View.m_setView.ActiveSelf);
        Assert.Same(View.m_setView, View.m_curView);
        Assert.Equal((On, Off), (Switch("sound").Sprite, Switch("music").Sprite));
        Assert.Equal(1, Clicks);
        Assert.Empty(Events);
    }

    /// <summary>
    /// Columns are row name, axis, starting offset from the rest place and delay in seconds. For
    /// "tnf" the element must still be 300 below its place after 0.08 s, then pass above it and
    /// settle within the next 40 frames.
    /// </summary>
    public static TheoryData<string, Axis, float, float> Entrance => new()
    {
        { "sound", Axis.X, 500, 0 },
        { "music", Axis.X, -500, 0 },
        { "btnback", Axis.Y, -300, 0 },
        { "tnf", Axis.Y, -300, 0.1f },
        { "btnads", Axis.Y, -300, 0.2f },
    };

    /// <summary>
    /// Calls keySet directly instead of tapping, so the displaced position is checked before
    /// another frame is stepped.
    /// </summary>
    [Theory]
    [MemberData(nameof(Entrance))]
    public void Each_row_of_the_settings_jumps_away_and_eases_back_after_its_delay(string name, Axis axis, float offset, float delay) =>
        h.AssertEntrance(Settings(name).Transform, axis, offset, delay, View.keySet);

    /// <summary>
    /// The click is tried under the old setting: switching off from on gives 1 click, switching on
    /// from off gives 0. Flipping the flag first would swap the two counts.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_sound_switch_tries_its_click_before_the_change(bool soundBefore, int clicks)
    {
        AudioManager.m_soundEnable = soundBefore;
        h.OpenSettings();
        // Counted after the settings are open, so the click that opened them stays out of the
        // difference.
        var before = Clicks;

        h.TapOn(Child(Settings("sound"), "Button"));

        Assert.Equal(!soundBefore, AudioManager.m_soundEnable);
        Assert.Equal(soundBefore ? Off : On, Switch("sound").Sprite);
        Assert.Equal(clicks, Clicks - before);
        Assert.True(AudioManager.m_musicEnable);
        Assert.Equal(On, Switch("music").Sprite);
    }

    /// <summary>What the shared player is doing when the music switch is pressed.</summary>
    public enum Playing { Music, OtherClip, Nothing }

    /// <summary>
    /// Puts the shared player into the wanted state. Music assigns no clip and plays the one
    /// already loaded, so it relies on the player still holding the music.
    /// </summary>
    private void Play(Playing what)
    {
        if (what == Playing.Nothing)
        {
            Player.Stop();
            return;
        }
        if (what == Playing.OtherClip) Player.Clip = h.Engine.Resources.Load<AudioClip>("audios/die");
        Player.Play();
    }

    /// <summary>
    /// The "die" case shows that the stop does not depend on which clip is playing. The click
    /// follows the sound switch alone, so it is still heard once with music off, and not at all
    /// with sound off.
    /// </summary>
    [Theory]
    [InlineData(Playing.Music, true)]
    [InlineData(Playing.OtherClip, true)]
    [InlineData(Playing.Music, false)]
    public void Turning_music_off_stops_whatever_the_shared_player_plays_then_clicks_under_the_sound_switch(Playing playing, bool sound)
    {
        h.OpenSettings();
        Play(playing);
        AudioManager.m_soundEnable = sound;
        var before = Clicks;

        h.TapOn(Child(Settings("music"), "Button"));

        Assert.False(AudioManager.m_musicEnable);
        Assert.False(Player.IsPlaying);
        Assert.Equal(Off, Switch("music").Sprite);
        Assert.Equal(sound ? 1 : 0, Clicks - before);
    }

    [Theory]
    [InlineData(Playing.Nothing, true)]
    [InlineData(Playing.OtherClip, false)]
    public void Turning_music_on_starts_the_music_looping_only_when_the_shared_player_is_idle(Playing playing, bool starts)
    {
        h.OpenSettings();
        h.TapOn(Child(Settings("music"), "Button"));
        // Has to come after the first press, because turning music off stops the player and would
        // silence a clip started earlier.
        Play(playing);
        // Taken after Play, so the start of "die" is not counted; the entry at this index is the
        // first clip started by the second press.
        var started = h.Audio.Played.Count;

        h.TapOn(Child(Settings("music"), "Button"));

        Assert.True(AudioManager.m_musicEnable);
        Assert.Equal(On, Switch("music").Sprite);
        var startedNow = h.Audio.Played.Skip(started).Select(p => p.Clip).ToList();
        // Order matters here: an idle player starts the music before the click, while a busy one
        // keeps "die" and adds just the click.
        Assert.Equal(starts ? ["music", "Click"] : ["Click"], startedNow);
        Assert.True(Player.IsPlaying);
        Assert.Equal(starts ? "music" : "die", Player.Clip!.Name);
        if (starts) Assert.True(Player.Loop && h.Audio.Played[started].Loop, "the music should loop");
    }

    [Fact]
    public void After_a_restart_both_switches_are_on_again_and_nothing_about_them_was_saved()
    {
        h.OpenSettings();
        // Read once the settings are open, so a save made while launching or opening cannot hide
        // or imitate one made by the switches.
        var saves = preferences.SaveCount;
        h.TapOn(Child(Settings("sound"), "Button"));
        h.TapOn(Child(Settings("music"), "Button"));
        Assert.False(AudioManager.m_soundEnable || AudioManager.m_musicEnable);
        Assert.Equal(saves, preferences.SaveCount);

        // The switches are statics in the same process, so the values checked below come from the
        // new launch setting them, not from fresh memory.
        h.Dispose();
        h = Launch();
        h.OpenSettings();

        Assert.True(AudioManager.m_soundEnable && AudioManager.m_musicEnable);
        Assert.Equal((On, On), (Switch("sound").Sprite, Switch("music").Sprite));
        Assert.True(Player.IsPlaying, "the music should play again");
    }

    [Fact]
    public void Back_from_the_settings_opened_on_the_menu_replays_the_menu_entrance_and_leaves_the_game_as_it_was()
    {
        h.OpenSettings();
        var start = Child(View.m_mainView, "btnstart").Transform;
        var rest = start.LocalPosition;
        var before = Clicks;

        h.TapOn(Settings("btnback"));

        Assert.False(View.m_setView.ActiveSelf);
        Assert.True(View.m_mainView.ActiveSelf);
        Assert.Same(View.m_mainView, View.m_curView);
        Assert.Equal(1, Clicks - before);
        Assert.Equal(game_state.game_state_ready, Global.m_gameState);
        // Checked right after the tap, while the button is still more than 400 above its place;
        // 0.6 s later it must be back exactly where it was.
        Assert.True(start.LocalPosition.Y > rest.Y + 400, "the start button should drop in from above again");
        h.StepSeconds(0.6f);
        Assert.Equal(rest, start.LocalPosition);
    }

    [Fact]
    public void Back_from_the_settings_opened_on_the_results_clears_the_ended_run_on_the_way_to_the_menu()
    {
        h.ShowResults();
        // ShowResults poses the panel without a death, so the cube is hidden by hand; otherwise
        // the check that it is active again would prove nothing.
        Global.m_role!.SetActive(false);
        // OpenSettings cannot be used here, as it taps the button of the main menu, which
        // ShowResults has hidden.
        h.TapOn(Child(View.m_faildPanel, "btnset"));
        h.StepSeconds(0.8f);
        Assert.False(View.m_faildPanel.ActiveSelf);
        Assert.Same(View.m_setView, View.m_curView);

        h.TapOn(Settings("btnback"));

        Assert.False(View.m_faildPanel.ActiveSelf);
        Assert.True(View.m_mainView.ActiveSelf);
        Assert.Equal(game_state.game_state_ready, Global.m_gameState);
        Assert.Equal(0, Global.Score);
        Assert.Equal("0", View.m_scoreText.Text);
        Assert.True(Global.m_role!.ActiveSelf, "the cube should stand ready again");
        Assert.Equal(BattleView.ParkedChaserZ, Global.m_bigSnake!.Transform.Position.Z);
    }

    public enum VideoButton { Settings, Results }

    /// <summary>
    /// The two routes differ in clicks: the settings are opened by a tap that clicks once, while
    /// the results are posed without a tap. The free button is activated by hand so that it can be
    /// pressed.
    /// </summary>
    private void PressVideo(VideoButton button)
    {
        if (button == VideoButton.Settings)
        {
            h.OpenSettings();
            h.TapOn(Settings("btnads"));
            return;
        }
        h.ShowResults();
        var free = Child(View.m_faildPanel, "btnads2");
        free.SetActive(true);
        h.TapOn(free);
    }

    /// <summary>
    /// Nine watched is the last count that still lets a video through; the third column is the
    /// event key and parameter that the button reports.
    /// </summary>
    public static TheoryData<VideoButton, int, string> WithinTheDailyLimit => new()
    {
        { VideoButton.Settings, 0, "keyBtnSetViewAds param,1" },
        { VideoButton.Settings, 9, "keyBtnSetViewAds param,1" },
        { VideoButton.Results, 9, "keyVedioAds param,1" },
    };

    [Theory]
    [MemberData(nameof(WithinTheDailyLimit))]
    public void Within_the_daily_limit_a_video_button_clicks_reports_and_shows_a_video(VideoButton button, int watched, string reported)
    {
        Global.m_adsCount = watched;
        var ads = Ads;

        PressVideo(button);

        Assert.True(ads.IsShowing);
        Assert.Equal([reported], Events);
        // Settings gives 2, one for opening the view and one for the video button; results gives
        // 1.
        Assert.Equal(button == VideoButton.Settings ? 2 : 1, Clicks);
        Assert.Empty(View.Messages());
    }

    /// <summary>
    /// Ten is the first refused count, and 25 shows that counts beyond the limit are refused too,
    /// not just an exact match.
    /// </summary>
    [Theory]
    [InlineData(VideoButton.Settings, 10)]
    [InlineData(VideoButton.Results, 10)]
    [InlineData(VideoButton.Results, 25)]
    public void From_the_tenth_paid_video_of_the_day_a_video_button_refuses_with_a_toast_and_no_click(VideoButton button, int watched)
    {
        Global.m_adsCount = watched;
        var ads = Ads;
        PressVideo(button);
        var openingClicks = button == VideoButton.Settings ? 1 : 0;

        Assert.False(ads.IsShowing);
        Assert.Equal(["10 times limit per day"], View.Messages());
        Assert.Equal(openingClicks, Clicks);
        // A refusal stays inside the game: the toast belongs to the battle view, and neither an
        // event nor a host toast is sent.
        Assert.Empty(host.Calls);
    }

    /// <summary>
    /// Both buttons send the same kinds of call, but settings shows the toast before reporting
    /// "adsfailed" and results does it after. The arrays pin that order, so sharing one failure
    /// routine between them would break a case.
    /// </summary>
    [Theory]
    [InlineData(VideoButton.Settings, new[] { "tdEvent keyBtnSetViewAds", "showToast fetch ads failed", "tdEvent adsfailed" })]
    [InlineData(VideoButton.Results, new[] { "tdEvent keyVedioAds", "tdEvent adsfailed", "showToast fetch ads failed" })]
    public void Without_a_video_a_button_tells_the_host_in_its_own_order(VideoButton button, string[] calls)
    {
        Ads.m_available = false;

        PressVideo(button);

        Assert.Equal(calls, host.Calls.Select(c => c.Method + " " + c.Args[0]));
        Assert.All(host.Calls.Where(c => c.Method == "tdEvent"), c => Assert.Equal("param,1", c.Args[1]));
        Assert.False(Ads.IsShowing);
    }
}
