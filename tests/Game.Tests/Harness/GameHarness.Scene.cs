using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Content;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Game.Tests.Harness;

public sealed partial class GameHarness
{
    /// <summary>
    /// Builds the real "GameScene" headless: the game's content with the packaged assets when the test output
    /// carries them (else stand-in pictures and clips under the same paths), then loads the scene.
    /// </summary>
    public void LoadGameScene()
    {
        if (Directory.Exists(GameContent.AssetFolder)) GameContent.Register(Engine);
        else
        {
            FakeAssets.Register(Engine.Resources);
            GameContent.RegisterDesignData(Engine);
        }
        Engine.LoadSceneNow(LogoView.GameScene);
    }

    /// <summary>Presses and releases the pointer on the centre of a UI element.</summary>
    public void TapOn(GameObject element) => Tap(Centre(element));

    /// <summary>Centre of a UI element on the screen.</summary>
    public static Vector2 Centre(GameObject element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>The direct child <paramref name="name"/> of <paramref name="parent"/>; fails the test when it is missing.</summary>
    public static GameObject Child(GameObject parent, string name) =>
        parent.Transform.Find(name)?.GameObject ?? throw new Xunit.Sdk.XunitException($"'{parent.Name}' has no child '{name}'.");

    /// <summary>The battle view of the loaded scene.</summary>
    public BattleView Battle => BattleView.s_instance ?? throw new InvalidOperationException("No battle view: load the game scene first.");

    // The scene's class-level registrations, forgotten as in a fresh process.
    private static void ForgetGameScene()
    {
        BattleView.s_instance = null;
        ShopView.ResetToClassDefaults();
    }
}

/// <summary>Pictures and clips under the packaged paths, for test outputs that carry no assets.</summary>
internal static class FakeAssets
{
    private static readonly string[] Clips = ["Click", "die", "drop_water", "coin_copper", "coin_sliver", "coin_gold", "roll", "roll_1", "roll_2", "roll_3", "bump", "milestone", "fanfare", "music"];

    private static readonly string[] Pictures =
    [
        "img_toastbg", "UITexture/teaching", "UITexture/voice", "UITexture/voice_1", "UITexture/logo1", "UITexture/logo2",
        "UITexture/btn_play", "UITexture/icon_settings", "UITexture/icon_share", "UITexture/icon_rank", "UITexture/icon_shop",
        "UITexture/icon_pause", "UITexture/icon_resume", "UITexture/icon_home", "UITexture/icon_retry", "UITexture/icon_close",
        "UITexture/icon_video", "UITexture/icon_rate", "UITexture/arrow_left", "UITexture/arrow_right", "UITexture/coin",
        "UITexture/coin_copper", "UITexture/coin_silver", "UITexture/marker_used", "UITexture/panel", "UITexture/panel_dark",
        "UITexture/btn_wide_green", "UITexture/btn_wide_blue", "UITexture/btn_wide_orange", "UITexture/btn_wide_grey", "UITexture/btn_wide_purple", "UITexture/icon_video_light",
        "UITexture/badge_new", "UITexture/ribbon", "UITexture/lock", "Textures/tile_a", "Textures/tile_b", "Textures/tile_c",
        "Textures/crate", "Textures/rock", "Textures/tree_top", "Textures/water",
        "Textures/coin_gold", "Textures/coin_silver", "Textures/coin_copper", "Textures/sparkle", "Textures/shadow",
        "Textures/face_0", "Textures/face_1", "Textures/face_2", "Textures/face_3",
        "Textures/face_4", "Textures/face_5", "Textures/face_6", "Textures/face_7",
    ];

    public static void Register(ResourceRegistry resources)
    {
        foreach (var clip in Clips) resources.Register("audios/" + clip, new AudioClip(clip, "audios/" + clip, 0.2f));
        foreach (var path in Pictures) resources.Register(path, new Picture(path, path + ".png", 64, 64));
    }
}
