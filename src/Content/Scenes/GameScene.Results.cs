/*
 * Lays out the results screen as an inactive layer with a ribbon, the score card, large buttons
 * and a row of icons. This code keeps just the layer, in m_faildPanel; BindEndOfRun and
 * BindSettingsAndSharing reach the buttons from it by name, so a rename here must be matched
 * there.
 */
using System.Numerics;
using TumbleCrate.Engine;
using static TumbleCrate.Content.UiKit;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    private static void BuildResults(GameObject root, BattleView view)
    {
        var results = Layer(root, "faildPanel", active: false);
        results.AddComponent<TumbleCrate.Engine.UI.UiImage>().Color = LightDim;
        view.m_faildPanel = results;
        var ribbon = Image(results, "ribbon", "UITexture/ribbon", new Vector2(0, 318), new Vector2(400, 110)).GameObject;
        Caption(ribbon, "label", "GAME OVER", 36, new Vector2(0, 10), new Vector2(340, 50));
        Card(results, new Vector2(0, 150), new Vector2(440, 250));
        Text(results, "label", "SCORE", 24, new Vector2(0, 238), new Vector2(300, 32), Ink, bold: false);
        Text(results, "Text_score", "0", 84, new Vector2(0, 170), new Vector2(400, 100), Ink);
        Text(results, "Text", "Top:0", 30, new Vector2(0, 88), new Vector2(400, 40), Ink);
        WideButton(results, "Button", "green", "icon_retry", "RETRY", new Vector2(0, -40), new Vector2(340, 100),
            view, nameof(BattleView.keyRetry)).AsDefault();
        var rate = WideButton(results, "Btnrate", "orange", "icon_rate", "RATE +500", new Vector2(0, -156), new Vector2(340, 90),
            view, nameof(BattleView.keyRate));
        // A child of the button, so it moves and hides with it. Its right edge, 138 + 20 = 158,
        // stays 12 units inside the button's at 170.
        Image(rate, "coin", Coin, new Vector2(138, 3), new Vector2(40, 40));
        // Has the same place and size as Btnrate and starts hidden; the two would cover each
        // other, so no more than one may be active at a time.
        WideButton(results, "btnads2", "blue", "icon_video", "FREE +300", new Vector2(0, -156), new Vector2(340, 90),
            view, nameof(BattleView.keyVedioAds)).SetActive(false);
        IconButton(results, "btnset", "icon_settings", new Vector2(-200, -318), 80, view, nameof(BattleView.keySet), "Settings");
        IconButton(results, "btnshare", "icon_share", new Vector2(-100, -318), 80, view, nameof(BattleView.keyShareInFailed), "Share");
        // Starts hidden, which leaves a gap in the middle of the icon row. The row's places run
        // from -200 to 200 in steps of 100, so the 80-wide icons stand 20 apart.
        IconButton(results, "btnrate2", "icon_rate", new Vector2(0, -318), 80, view, nameof(BattleView.keyRate), "Rate").SetActive(false);
        IconButton(results, "btnshop", "icon_shop", new Vector2(100, -318), 80, view, nameof(BattleView.keyshopInFaild), "Shop");
        IconButton(results, "btnrank", "icon_rank", new Vector2(200, -318), 80, view, nameof(BattleView.keyRankInFailed), "Ranking");
        IconButton(results, "btnhome", "icon_home", new Vector2(-206, 422), 80, view, nameof(BattleView.keyBackInFaild), "Menu");
        // Beside the score's label; it pops in when the count-up reaches a new best.
        Image(results, "newBest", "UITexture/badge_new", new Vector2(150, 238), new Vector2(112, 60)).GameObject.SetActive(false);
    }
}
