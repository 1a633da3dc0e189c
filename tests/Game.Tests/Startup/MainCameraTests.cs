/*
 * Spawns the start-up camera in a headless game and checks what its creation does to the
 * resolution, the frame rate, the screen rect, the saved progress and the shared Global fields.
 * Tests set the platform, the screen size and the preferences first, because start-up reads them
 * as the camera is created. No time server is configured here, so each request for the day shows
 * up as one warning, which the tests count. The last test loads a scene twice to separate what
 * happens once per run from what happens per camera.
 */
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Platform;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.Storage;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Startup;

/// <summary>
/// The start-up component writes to static state in Global and AudioManager, so the assertions read
/// those statics rather than the component.
/// </summary>
public sealed class MainCameraTests : IDisposable
{
    private const string NoAddress = "No time server address is set";

    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Has to run before the camera is spawned to have an effect on its choices.
    /// </summary>
    private void OnScreen(RuntimePlatform platform, int width, int height)
    {
        h.Engine.Application.Platform = platform;
        h.Engine.Application.ScreenWidth = width;
        h.Engine.Application.ScreenHeight = height;
    }

    /// <summary>
    /// Serves as a counter of how often the day was asked for.
    /// </summary>
    private int AddressWarnings => h.Log.Entries.Count(e => e.Message.StartsWith(NoAddress, StringComparison.Ordinal));

    /// <summary>
    /// In these rows the screen is scaled down to cover 540 by 960 with its aspect kept, then the
    /// width's parity is flipped. 1536 by 2048 gives 720 by 960, asked for as 721; 600 by 1024
    /// gives 562.5, cut to 562 and asked for as 563; 610 by 1000 gives 585, asked for as 584. The
    /// taller 1080 by 2340 keeps the width of 540 and gets 1170 in height. Screens no larger than
    /// the design size ask for nothing.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 541, 960)]
    [InlineData(1536, 2048, 721, 960)]
    [InlineData(1080, 2340, 541, 1170)]
    [InlineData(1200, 1920, 601, 960)]
    [InlineData(600, 1024, 563, 960)]
    [InlineData(610, 1000, 584, 960)] // an odd target width loses one
    [InlineData(480, 800, 0, 0)]
    [InlineData(540, 960, 0, 0)]
    public void Android_asks_for_the_design_size_with_the_screen_aspect_and_the_width_parity_flipped(int w, int h0, int expectedW, int expectedH)
    {
        OnScreen(RuntimePlatform.Android, w, h0);

        StartupScene.SpawnCamera(h);

        // A zero width in the row means that no request is expected.
        ResolutionRequest? expected = expectedW == 0 ? null : new ResolutionRequest(expectedW, expectedH, FullScreen: true);
        Assert.Equal(expected, h.Engine.Application.RequestedResolution);
    }

    [Theory]
    [InlineData(RuntimePlatform.Desktop)]
    [InlineData(RuntimePlatform.Editor)]
    public void Other_platforms_keep_their_resolution(RuntimePlatform platform)
    {
        OnScreen(platform, 1080, 1920);

        StartupScene.SpawnCamera(h);

        Assert.Null(h.Engine.Application.RequestedResolution);
        Assert.Equal(60, h.Engine.Application.TargetFrameRate);
    }

    /// <summary>
    /// The last two values are the width plus 150 and the height plus 100: 540 by 960 gives 690 and
    /// 1060. On Android the requested width of 541 counts, which gives 691.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Desktop, 540, 960, 690, 1060)]
    [InlineData(RuntimePlatform.Desktop, 1080, 1920, 1230, 2020)]
    [InlineData(RuntimePlatform.Android, 1080, 1920, 691, 1060)] // measured after the request took effect
    public void Screen_rect_reaches_past_the_screen_size_reported_after_the_resolution_choice(RuntimePlatform platform, int w, int h0, float rectW, float rectH)
    {
        OnScreen(platform, w, h0);

        StartupScene.SpawnCamera(h);

        Assert.Equal(new UiRect(-100, -100, rectW, rectH), Global.m_screenRect);
    }

    [Fact]
    public void First_launch_on_an_empty_store_loads_nothing_asks_nothing_and_saves_nothing()
    {
        h.Preferences.SetInt("gold", 999); // without "maxscore" the store holds no progress

        StartupScene.SpawnCamera(h);
        h.Step(3);

        // The gold of 999 is ignored and the defaults stay, among them one role and a rate score
        // of 50.
        Assert.Equal((0, 0, 1, 0, 50, 0, 0), (Global.MaxScore, Global.Gold, Global.m_roles, Global.m_curUsedRoldIdx, Global.m_rateScore, Global.m_curDay, Global.m_adsCount));
        Assert.Equal(0, AddressWarnings);
        Assert.Equal(0, h.Preferences.SaveCount);
        Assert.True(Global.m_init);
    }

    [Fact]
    public void Saved_progress_is_loaded_and_the_day_asked_for_once()
    {
        StartupScene.SaveProgress(h, day: 736, adsCount: 4);

        StartupScene.SpawnCamera(h);

        Assert.Equal((120, 3400, 3, 1, 50, 736, 4), (Global.MaxScore, Global.Gold, Global.m_roles, Global.m_curUsedRoldIdx, Global.m_rateScore, Global.m_curDay, Global.m_adsCount));
        Assert.Equal(1, AddressWarnings);
        // Loading must not write the progress back.
        Assert.Equal(0, h.Preferences.SaveCount);
    }

    [Fact]
    public void Every_creation_registers_its_player_camera_and_store()
    {
        var first = StartupScene.SpawnCamera(h);

        Assert.Same(first.GetComponent<AudioPlayer>(), AudioManager.m_commonPlayer);
        Assert.Same(first.GetComponent<Camera>(), Global.m_mainCamera);
        Assert.Same(h.Preferences, Global.m_store);
    }

    [Fact]
    public void A_second_start_up_component_only_takes_over_the_player_camera_and_store()
    {
        StartupScene.SaveProgress(h, day: 736, adsCount: 4);
        OnScreen(RuntimePlatform.Android, 1080, 1920);
        // Each load of this scene spawns a new start-up camera, as a real scene change would.
        h.Engine.Scenes.Register("GameScene", e => StartupScene.SpawnCamera(h));
        h.Engine.LoadSceneNow("GameScene");
        var firstRect = Global.m_screenRect;

        // Between the scenes: the host's screen turns, the frame rate and the progress move on.
        OnScreen(RuntimePlatform.Android, 1536, 2048);
        // These changed values are markers: if the second component ran the full start-up again,
        // it would overwrite them.
        h.Engine.Application.TargetFrameRate = 30;
        Global.Gold = 5;
        Global.m_store = new MemoryPreferenceStore();
        h.Engine.LoadSceneNow("GameScene");

        var second = h.Root("Main Camera")!;
        Assert.Same(second.GetComponent<AudioPlayer>(), AudioManager.m_commonPlayer);
        Assert.Same(second.GetComponent<Camera>(), Global.m_mainCamera);
        Assert.Same(h.Preferences, Global.m_store);
        // The turned screen would have led to 721 by 960; the first request still stands.
        Assert.Equal(new ResolutionRequest(541, 960, true), h.Engine.Application.RequestedResolution);
        Assert.Equal(30, h.Engine.Application.TargetFrameRate);
        Assert.Equal(firstRect, Global.m_screenRect);
        Assert.Equal(5, Global.Gold);
        // Still the one warning from the first load, so the day was not asked for again.
        Assert.Equal(1, AddressWarnings);
    }
}
