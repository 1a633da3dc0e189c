/*
 * Creates the rewarded video's overlay and returns its root object, which carries a VideoAdOverlay
 * whose fields receive the screen, picture, countdown and progress bar. The child layer "screen"
 * starts inactive while the root stays active, so showing or hiding the video means switching that
 * layer. The close button calls the overlay itself, not BattleView.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using static TumbleCrate.Content.UiKit;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    private static readonly Vector4 VideoBlack = new(0.03f, 0.03f, 0.05f, 1f);
    private static readonly Vector4 VideoScreen = new(0.3f, 0.62f, 0.9f, 1f);

    // The desktop's rewarded "video": its own canvas over every screen of the game, opaque, with the video framed
    // like a player's screen under a label saying what it is.
    private static GameObject VideoAdObject()
    {
        var root = new GameObject("VideoAds");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(Screen.LogicalWidth, Screen.LogicalHeight);
        root.AddComponent<Canvas>().SortOrder = 100;
        var client = root.AddComponent<VideoAdOverlay>();

        var screen = Layer(root, "screen", active: false);
        var black = screen.AddComponent<UiImage>();
        black.Color = VideoBlack;
        client.m_screen = screen;
        Caption(screen, "badge", "Rewarded video", 24, new Vector2(-90, 424), new Vector2(300, 34)).Alignment = TextAlignment.MiddleLeft;
        // Left edges line up at -240: -60 - 180 here, -90 - 150 for the badge above. The 300 is
        // plain text, repeated on the video buttons of the results and the shop, so change them
        // together.
        Caption(screen, "reward", "Watch to the end for 300 coins", 20, new Vector2(-60, 392), new Vector2(360, 28)).Alignment = TextAlignment.MiddleLeft;

        var frame = Card(screen, new Vector2(0, 40), new Vector2(500, 600), dark: true, name: "frame");
        // Presses anywhere reach the video's own screen, which keeps them from the game below.
        frame.RaycastTarget = false;
        var video = Image(frame.GameObject, "video", null, new Vector2(0, 0), new Vector2(444, 544));
        video.Color = VideoScreen;
        video.CornerRadius = 26;
        // Logo and size are shared with the main menu, so a change there shows here too. 440 ×
        // 0.92 is about 405, which fits the 444-wide video.
        var picture = Image(video.GameObject, "picture", TitleLogo, new Vector2(0, 130), TitleSize * 0.92f);
        picture.PreserveAspect = true;
        client.m_picture = picture.Transform;
        Caption(video.GameObject, "line", "Roll further, collect more!", 30, new Vector2(0, -30), new Vector2(420, 44));
        Image(video.GameObject, "coin", Coin, new Vector2(0, -150), new Vector2(120, 120));
        client.m_countdown = Caption(screen, "countdown", "", 30, new Vector2(0, -300), new Vector2(400, 44));

        var bar = Image(screen, "bar", null, new Vector2(0, -350), new Vector2(400, 14));
        bar.Color = new Vector4(1, 1, 1, 0.25f);
        var fill = Image(bar.GameObject, "fill", null, new Vector2(-200, 0), new Vector2(400, 14));
        fill.Color = new Vector4(1f, 0.78f, 0.2f, 1f);
        // With the pivot on its left edge and x = -200, the bar's left end, a changed width grows
        // to the right only: a width of 100 covers -200 to -100, a quarter of the bar.
        fill.Rect.Pivot = new Vector2(0, 0.5f);
        client.m_progress = fill.Rect;

        IconButton(screen, "btnclose", "icon_close", new Vector2(218, 424), 64, client, nameof(VideoAdOverlay.close));
        Caption(screen, "note", "Close early: no reward", 18, new Vector2(0, -392), new Vector2(300, 26));
        return root;
    }
}
