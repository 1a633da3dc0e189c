/*
 * Lays out four dialogs over the game: the reward popup, the rating prompt, the first run's lesson
 * and the quit question. Each builder makes its widgets under the given root, binds the buttons to
 * BattleView methods by name, and stores the panel, or for the lesson its picture, in a view field
 * through which the view reaches it. Handler names go through nameof, so renaming a handler breaks
 * the build and not the button.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using static TumbleCrate.Content.UiKit;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    private static void BuildRewardPopup(GameObject root, BattleView view)
    {
        var popup = Modal(root, "rewardPanel", Dim);
        view.m_rewardPanel = popup;
        // "Image" is the part that pops in: everything on it scales with it.
        var card = Card(popup, new Vector2(0, 30), new Vector2(380, 400), name: "Image").GameObject;
        var ribbon = Image(card, "ribbon", "UITexture/ribbon", new Vector2(0, 196), new Vector2(340, 94)).GameObject;
        Caption(ribbon, "label", "REWARD!", 34, new Vector2(0, 10), new Vector2(280, 46));
        Image(card, "coin", Coin, new Vector2(0, 52), new Vector2(128, 128));
        view.m_reawrdTxt = Text(card, "amount", "X0", 56, new Vector2(0, -60), new Vector2(300, 70), Ink);
        WideButton(card, "btnok", "green", null, "OK", new Vector2(0, -146), new Vector2(220, 84), view, nameof(BattleView.keyDisReward)).AsDefault();
    }

    private static void BuildRatePrompt(GameObject root, BattleView view)
    {
        var prompt = Modal(root, "rateView", Dim);
        view.m_rateView = prompt;
        // BindEndOfRun looks this card up under m_rateView by the name "Image", then btnrate and
        // btnclose under it, so the names and the nesting must stay in step with that method.
        var card = Card(prompt, new Vector2(0, 20), new Vector2(430, 460), name: "Image").GameObject;
        Text(card, "title", "ENJOYING THE GAME?", 30, new Vector2(0, 170), new Vector2(390, 44), Ink);
        Image(card, "stars", "UITexture/icon_rate", new Vector2(0, 76), new Vector2(116, 116));
        Text(card, "text", "Rate us and get", 26, new Vector2(0, -16), new Vector2(390, 36), Ink, bold: false);
        var reward = Node(card, "reward", new Vector2(0, -56), new Vector2(200, 44));
        Image(reward, "coin", Coin, new Vector2(-46, 0), new Vector2(40, 40));
        // Coin and amount meet without overlapping: the coin ends at -46 + 20 = -26, where the
        // 100-wide text box begins (24 - 50). The 500 is plain text, repeated in the results' RATE
        // +500 button, so change both together.
        Text(reward, "amount", "500", 32, new Vector2(24, 0), new Vector2(100, 44), Ink);
        WideButton(card, "btnrate", "orange", "icon_rate", "RATE NOW", new Vector2(0, -146), new Vector2(300, 90), view, nameof(BattleView.keyRate));
        IconButton(card, "btnclose", "icon_close", new Vector2(184, 200), 64, view, nameof(BattleView.keyDisRate)).AsDefault();
    }

    // The first run's lesson: the picture over the menu, its words on dark labels that read over anything, and a
    // tap anywhere dismisses it and starts the run.
    private static void BuildTeaching(GameObject root, BattleView view)
    {
        // The menu dims behind the picture, so the picture alone asks for the tap.
        var dim = Layer(root, "teachDim", active: false);
        dim.AddComponent<UiImage>().Color = Dim;
        var picture = Image(root, "teachPane", null, new Vector2(0, 60), new Vector2(480, 327), takesPointer: true);
        picture.PreserveAspect = true;
        var pane = picture.GameObject;
        pane.AddComponent<UiButton>().Bind(view, nameof(BattleView.keyteach)).IsDefault = true;
        Label(pane, "hint", "Hold the left or right half of the screen,\nthe arrow keys or the stick to steer", 22, new Vector2(0, 212), new Vector2(440, 80));
        Label(pane, "tap", "Tap, Enter or (A) to start!", 30, new Vector2(0, -212), new Vector2(420, 62));
        // An invisible sheet the size of the screen widens the pane's tap area past the picture.
        // The pane sits at y = 60, so -60 here brings the sheet back to the screen's centre; move
        // one and the other must follow.
        Image(pane, "anywhere", null, new Vector2(0, -60), new Vector2(Screen.LogicalWidth, Screen.LogicalHeight), takesPointer: true)
            .Color = Vector4.Zero;
        pane.AddComponent<Backdrop>().Layer = dim;
        pane.SetActive(false);
        view.m_teachPane = picture;
    }

    private static void Label(GameObject parent, string name, string text, int size, Vector2 at, Vector2 box)
    {
        var label = Image(parent, name, PanelDark, at, box, 24).GameObject;
        // The text box is 12 units narrower on each side and 4 at top and bottom: a 440 × 80 label
        // leaves 416 × 72 for its words.
        Caption(label, "text", text, size, Vector2.Zero, box - new Vector2(24, 8));
    }

    private static void BuildQuitDialog(GameObject root, BattleView view)
    {
        var dialog = Modal(root, "exitView", Dim);
        view.m_exitView = dialog;
        // Title and buttons hang on the dialog, not on this card, so the card must be made first
        // to lie behind them. It is centred, so their positions read the same either way.
        Card(dialog, Vector2.Zero, new Vector2(420, 330));
        Text(dialog, "title", "LEAVE THE GAME?", 34, new Vector2(0, 100), new Vector2(380, 50), Ink);
        WideButton(dialog, "btnstay", "green", "icon_resume", "KEEP PLAYING", new Vector2(0, 0), new Vector2(320, 90),
            view, nameof(BattleView.keyDisExitView)).AsDefault();
        WideButton(dialog, "btnquit", "grey", "icon_close", "QUIT", new Vector2(0, -102), new Vector2(320, 90), view, nameof(BattleView.keyQuit));
    }
}
