/*
 * Connects buttons that already exist to BattleView's handlers, finding them by name under the
 * screens kept in the view's fields. The settings, menu, run and results screens must therefore be
 * built and their fields set before BindSettingsAndSharing runs. Child does the lookup and
 * BindChild adds the binding; the other binding methods use them too.
 */
using TumbleCrate.Engine;
using static TumbleCrate.Content.UiKit;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    // The settings view's switches and buttons, and on every screen the buttons that open the settings, share,
    // challenge friends, show the leaderboard or play a free-coin video.
    private static void BindSettingsAndSharing(BattleView view)
    {
        var settings = view.m_setView;
        // Both rows call their switch "Button", so the row is looked up first to tell them apart.
        BindChild(Child(settings, "sound"), "Button", view, nameof(BattleView.keyBtnSetViewSound));
        BindChild(Child(settings, "music"), "Button", view, nameof(BattleView.keyBtnSetViewMusic));
        BindChild(settings, "btnback", view, nameof(BattleView.keyBtnSetViewExit)).AsDefault();
        BindChild(settings, "tnf", view, nameof(BattleView.keyBtnSetViewShare));
        BindChild(settings, "btnads", view, nameof(BattleView.keyBtnSetViewAds));

        var menu = view.m_mainView;
        BindChild(menu, "btnset", view, nameof(BattleView.keySet));
        BindChild(menu, "btnshare", view, nameof(BattleView.keyShare));
        BindChild(menu, "btnrank", view, nameof(BattleView.keyRank));

        BindChild(Child(view.m_gameView, "pausePanel"), "btnshare", view, nameof(BattleView.keyShareInGame));

        var results = view.m_faildPanel;
        BindChild(results, "btnset", view, nameof(BattleView.keySet));
        BindChild(results, "btnshare", view, nameof(BattleView.keyShareInFailed));
        BindChild(results, "btnrank", view, nameof(BattleView.keyRankInFailed));
        // Hidden when built, but bound all the same, so it is ready once it is shown.
        BindChild(results, "btnads2", view, nameof(BattleView.keyVedioAds));
    }

    /// <summary>
    /// A missing name stops the setup at once instead of leaving a dead button: if "tnf" were
    /// renamed, the message would be "'setView' has no child 'tnf'."
    /// </summary>
    private static GameObject Child(GameObject parent, string name) =>
        parent.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException($"'{parent.Name}' has no child '{name}'.");

    private static GameObject BindChild(GameObject parent, string name, BattleView view, string handler) => Child(parent, name).Bind(view, handler);
}
