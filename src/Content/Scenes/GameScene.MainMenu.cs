using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using static TumbleCrate.Content.UiKit;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    private static readonly Vector2 TitleAt = new(0, 285);
    private static readonly Vector2 TitleSize = new(440, 220);

    private static void BuildMainMenu(GameObject root, BattleView view)
    {
        var menu = Layer(root, "mainView");
        view.m_mainView = menu;
        Image(menu, "title", TitleLogo, TitleAt, TitleSize).PreserveAspect = true;
        Caption(menu, "hint", "Hold left or right to steer", 24, new Vector2(0, 152), new Vector2(440, 34));
        // Below the cube's start, which stands at about y = -125 on screen.
        Button(menu, "btnstart", "UITexture/btn_play", new Vector2(0, -262), new Vector2(260, 115), view, nameof(BattleView.keyStart)).AsDefault();
        IconButton(menu, "btnset", "icon_settings", new Vector2(-195, -382), 88, view, nameof(BattleView.keySet), "Settings");
        IconButton(menu, "btnshare", "icon_share", new Vector2(-65, -382), 88, view, nameof(BattleView.keyShare), "Challenge");
        IconButton(menu, "btnshop", "icon_shop", new Vector2(65, -382), 88, view, nameof(BattleView.keyShop), "Shop");
        IconButton(menu, "btnrank", "icon_rank", new Vector2(195, -382), 88, view, nameof(BattleView.keyRank), "Ranking");
    }

    // The balance stays in view over every screen, the shop included.
    private static void BuildCoinBar(GameObject root, BattleView view)
    {
        var bar = Image(root, "coinBar", PanelDark, new Vector2(172, 428), new Vector2(176, 60), 28).GameObject;
        bar.GetComponent<UiImage>()!.Color = new Vector4(1, 1, 1, 0.9f);
        Image(bar, "coin", Coin, new Vector2(-58, 0), new Vector2(46, 46));
        view.m_gloeText = Caption(bar, "gold", "0", 30, new Vector2(22, 1), new Vector2(112, 44));
        var counter = bar.AddComponent<RollingNumber>();
        counter.m_text = view.m_gloeText;
        counter.m_bump = bar.Transform;
        view.m_goldCounter = counter;
    }

    // The splash's end over the game for its first two seconds: the title glides up from where the splash showed
    // it to lie exactly over the menu's own, the sky fades away, then the title goes.
    private static void BuildLogos(GameObject root, BattleView view)
    {
        var sky = Layer(root, "logo2").AddComponent<UiImage>();
        sky.Color = SplashSky;
        view.m_logo2 = sky;
        var title = Image(root, "logo1", TitleLogo, TitleAt, TitleSize);
        title.PreserveAspect = true;
        title.GameObject.AddComponent<Glide>().From = new Vector3(SplashTitleAt, 0);
        view.m_logo1 = title;
    }
}
