using System.Numerics;
using TumbleCrate.Engine;
using static TumbleCrate.Content.UiKit;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    // The buttons of the revive offer, the results screen and the rating prompt, and the results' new-best badge.
    private static void BindEndOfRun(BattleView view)
    {
        var offer = Find(view.m_gameView, "Panel");
        Find(offer, "btngold").Bind(view, nameof(BattleView.keyRelife), true);
        Find(offer, "btnads").Bind(view, nameof(BattleView.keyAdsRelife));
        Find(offer, "btnclose").Bind(view, nameof(BattleView.keyExitRelife));

        var results = view.m_faildPanel;
        Find(results, "Button").Bind(view, nameof(BattleView.keyRetry));
        Find(results, "Btnrate").Bind(view, nameof(BattleView.keyRate));
        Find(results, "btnrate2").Bind(view, nameof(BattleView.keyRate));
        Find(results, "btnshop").Bind(view, nameof(BattleView.keyshopInFaild));
        Find(results, "btnhome").Bind(view, nameof(BattleView.keyBackInFaild));
        // Beside the score's label; it pops in when the count-up reaches a new best.
        Image(results, "newBest", "UITexture/badge_new", new Vector2(150, 238), new Vector2(112, 60)).GameObject.SetActive(false);

        var prompt = Find(view.m_rateView, "Image");
        Find(prompt, "btnrate").Bind(view, nameof(BattleView.keyRate));
        Find(prompt, "btnclose").Bind(view, nameof(BattleView.keyDisRate));
    }
}
