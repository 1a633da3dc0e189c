/*
 * Assembles the screen of a run: steering area, chaser glow, score and pause button, then the
 * revive offer and the pause panel. Siblings made later lie over earlier ones, so the order of
 * calls in BuildInRunView is also the stacking order. The layer starts inactive. Parts go into
 * BattleView's fields or are found again by name, as the Bind methods do with "Panel" and
 * "pausePanel".
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using static TumbleCrate.Content.UiKit;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    private static void BuildInRunView(GameObject root, BattleView view)
    {
        var game = Layer(root, "gameView", active: false);
        view.m_gameView = game;
        // Under everything else of the run: presses that reach it steer the cube.
        var steering = Layer(game, "touchPanel");
        steering.AddComponent<UiImage>().Color = Vector4.Zero;
        steering.AddComponent<touchPanel>();
        var glow = Layer(game, "chaserWarning", active: false).AddComponent<UiImage>();
        glow.Sprite = "UITexture/edge_glow";
        // The glow lies over the steering layer; as a raycast target it would swallow the presses
        // meant for steering.
        glow.RaycastTarget = false;
        game.AddComponent<ChaserWarning>().m_glow = glow;
        var score = Caption(game, "score", "0", 72, new Vector2(0, 392), new Vector2(320, 96));
        view.m_scoreText = score;
        IconButton(game, "btnpause", "icon_pause", new Vector2(-206, 422), 80, view, nameof(BattleView.keyPause)).WithShortcut(Key.P);
        BuildReviveOffer(game, view);
        BuildPausePanel(game, view);
    }

    private static void BuildReviveOffer(GameObject game, BattleView view)
    {
        var panel = Modal(game, "Panel", Dim);
        Card(panel, new Vector2(0, 10), new Vector2(440, 560));
        Text(panel, "title", "CONTINUE?", 40, new Vector2(0, 230), new Vector2(400, 56), Ink);
        var clock = Image(panel, "clock", PanelDark, new Vector2(0, 110), new Vector2(160, 160), PanelCorner);
        var ring = Node(clock.GameObject, "ring", Vector2.Zero, new Vector2(134, 134)).AddComponent<UiRing>();
        ring.Color = new Vector4(1f, 0.76f, 0.24f, 1f);
        ring.Thickness = 11f;
        var drain = clock.GameObject.AddComponent<CountdownRing>();
        // CountdownRing reads View and Ring on each update without a null check, so both are set
        // as soon as it is added. With half of RelifeSeconds left, the ring is half full.
        drain.View = view;
        drain.Ring = ring;
        view.m_txtRelifeTime = Caption(panel, "time", "10", 64, new Vector2(0, 112), new Vector2(110, 90));
        var gold = WideButton(panel, "btngold", "orange", null, "300", new Vector2(0, -40), new Vector2(320, 96),
            view, nameof(BattleView.keyRelife), true);
        var coin = Image(gold, "coin", Coin, new Vector2(-70, 3), new Vector2(50, 50));
        var tint = gold.AddComponent<AffordableTint>();
        tint.Price = BattleView.RelifePrice;
        tint.Button = gold.GetComponent<UiImage>()!;
        // Taken from the button just built, so the normal sprite follows the button's colour; the
        // greyed one is named outright. The tint's price comes from RelifePrice, while the 300 on
        // the label is text of its own.
        tint.Sprite = tint.Button.Sprite!;
        tint.GreyedSprite = "UITexture/btn_wide_grey";
        tint.Dims = [coin];
        // The two used markers are siblings of their buttons, not children. Each lies 18 units
        // above its button's centre (-22 against -40, -134 against -152), so moving a button means
        // moving its marker too.
        Image(panel, "Image_gold", "UITexture/marker_used", new Vector2(140, -22), new Vector2(58, 58)).GameObject.SetActive(false);
        WideButton(panel, "btnads", "blue", "icon_video", "FREE", new Vector2(0, -152), new Vector2(320, 96),
            view, nameof(BattleView.keyAdsRelife)).AsDefault();
        Image(panel, "Image_ads", "UITexture/marker_used", new Vector2(140, -134), new Vector2(58, 58)).GameObject.SetActive(false);
        IconButton(panel, "btnclose", "icon_close", new Vector2(186, 256), 72, view, nameof(BattleView.keyExitRelife));
        Text(panel, "hint", "Revive and keep your score", 22, new Vector2(0, -238), new Vector2(400, 30), Ink, bold: false);
    }

    private static void BuildPausePanel(GameObject game, BattleView view)
    {
        var pause = Modal(game, "pausePanel", Dim);
        Card(pause, Vector2.Zero, new Vector2(420, 470));
        Text(pause, "title", "PAUSED", 46, new Vector2(0, 160), new Vector2(380, 60), Ink);
        // P is also the pause button's shortcut, so one key serves both to pause and to resume.
        WideButton(pause, "btnresume", "green", "icon_resume", "RESUME", new Vector2(0, 50), new Vector2(300, 96),
            view, nameof(BattleView.keyResume)).AsDefault().WithShortcut(Key.P);
        WideButton(pause, "btnhome", "orange", "icon_home", "MENU", new Vector2(0, -62), new Vector2(300, 96),
            view, nameof(BattleView.keyBackInGame));
        IconButton(pause, "btnshare", "icon_share", new Vector2(0, -168), 72, view, nameof(BattleView.keyShareInGame));
    }
}
