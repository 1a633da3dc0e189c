using System.Numerics;
using TumbleCrate.Engine;
using static TumbleCrate.Content.UiKit;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    // The buttons of the revive offer, the results screen and the rating prompt, and the results' new-best badge.
    private static void BindEndOfRun(BattleView view)
    {
        var offer = Child(view.m_gameView, "Panel");
        Child(offer, "btngold").Bind(view, nameof(BattleView.keyRelife), true);
        BindChild(offer, "btnads", view, nameof(BattleView.keyAdsRelife)).AsDefault();
        BindChild(offer, "btnclose", view, nameof(BattleView.keyExitRelife));

        var results = view.m_faildPanel;
        BindChild(results, "Button", view, nameof(BattleView.keyRetry)).AsDefault();
        BindChild(results, "Btnrate", view, nameof(BattleView.keyRate));
        BindChild(results, "btnrate2", view, nameof(BattleView.keyRate));
        BindChild(results, "btnshop", view, nameof(BattleView.keyshopInFaild));
        BindChild(results, "btnhome", view, nameof(BattleView.keyBackInFaild));
        // Beside the score's label; it pops in when the count-up reaches a new best.
        Image(results, "newBest", "UITexture/badge_new", new Vector2(150, 238), new Vector2(112, 60)).GameObject.SetActive(false);

        var prompt = Child(view.m_rateView, "Image");
        BindChild(prompt, "btnrate", view, nameof(BattleView.keyRate));
        BindChild(prompt, "btnclose", view, nameof(BattleView.keyDisRate)).AsDefault();
    }
}
