using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using static TumbleCrate.Content.UiKit;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    private static readonly Vector4 VideoBlack = new(0.05f, 0.05f, 0.08f, 0.97f);

    // The desktop's rewarded "video": its own canvas over every screen of the game.
    private static GameObject VideoAdObject()
    {
        var root = new GameObject("VideoAds");
        root.AddComponent<RectTransform>().SizeDelta = new Vector2(Screen.LogicalWidth, Screen.LogicalHeight);
        root.AddComponent<Canvas>().SortOrder = 100;
        var client = root.AddComponent<VideoAdOverlay>();

        var screen = Layer(root, "screen", active: false);
        screen.AddComponent<UiImage>().Color = VideoBlack;
        client.m_screen = screen;
        Caption(screen, "badge", "AD", 22, new Vector2(-222, 438), new Vector2(60, 30));
        var picture = Image(screen, "picture", TitleLogo, new Vector2(0, 150), TitleSize);
        picture.PreserveAspect = true;
        client.m_picture = picture.Transform;
        Caption(screen, "line", "Roll further, collect more!", 30, new Vector2(0, -10), new Vector2(480, 44));
        Image(screen, "coin", Coin, new Vector2(0, -110), new Vector2(110, 110));
        client.m_countdown = Caption(screen, "countdown", "", 30, new Vector2(0, -260), new Vector2(400, 44));

        var bar = Image(screen, "bar", null, new Vector2(0, -320), new Vector2(400, 14));
        bar.Color = new Vector4(1, 1, 1, 0.25f);
        var fill = Image(bar.GameObject, "fill", null, new Vector2(-200, 0), new Vector2(400, 14));
        fill.Color = new Vector4(1f, 0.78f, 0.2f, 1f);
        fill.Rect.Pivot = new Vector2(0, 0.5f);
        client.m_progress = fill.Rect;

        IconButton(screen, "btnclose", "icon_close", new Vector2(214, 424), 64).Bind(client, nameof(VideoAdOverlay.close));
        Caption(screen, "note", "Close early: no reward", 18, new Vector2(150, 372), new Vector2(220, 26));
        return root;
    }
}
