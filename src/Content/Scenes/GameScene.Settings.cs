/*
 * Builds the settings view: a card with two switch rows and three wide buttons. BuildSettings
 * leaves the layer inactive in m_setView, and SwitchRow makes both rows alike but for name, label,
 * position and handler. BindSettingsAndSharing finds rows and buttons by the names given here.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using static TumbleCrate.Content.UiKit;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    private static void BuildSettings(GameObject root, BattleView view)
    {
        var settings = Layer(root, "setView", active: false);
        settings.AddComponent<UiImage>().Color = LightDim;
        view.m_setView = settings;
        Card(settings, new Vector2(0, 0), new Vector2(460, 690));
        Text(settings, "title", "SETTINGS", 44, new Vector2(0, 282), new Vector2(400, 60), Ink);
        SwitchRow(settings, "sound", "Sound", new Vector2(0, 168), view, nameof(BattleView.keyBtnSetViewSound));
        SwitchRow(settings, "music", "Music", new Vector2(0, 52), view, nameof(BattleView.keyBtnSetViewMusic));
        // The three buttons stand 102 apart and are 90 high, which leaves gaps of 12. The last
        // ends at -274 - 45 = -319, inside the card's edge at -345.
        WideButton(settings, "tnf", "blue", "icon_share", "TELL A FRIEND", new Vector2(0, -70), new Vector2(340, 90),
            view, nameof(BattleView.keyBtnSetViewShare));
        WideButton(settings, "btnads", "orange", "icon_video", "FREE COINS", new Vector2(0, -172), new Vector2(340, 90),
            view, nameof(BattleView.keyBtnSetViewAds));
        WideButton(settings, "btnback", "green", "icon_home", "BACK", new Vector2(0, -274), new Vector2(340, 90),
            view, nameof(BattleView.keyBtnSetViewExit)).AsDefault();
    }

    // One switch: its name on the left, and at the right a child "Button" whose picture shows on or off.
    private static void SwitchRow(GameObject settings, string name, string label, Vector2 at, BattleView view, string handler)
    {
        var row = Image(settings, name, null, at, new Vector2(380, 100));
        // The with expression copies the colour, so the shared Ink stays as it is and the row gets
        // a faint tint at 8% alpha.
        row.Color = Ink with { W = 0.08f };
        // Centred at -70 and 220 wide, the box runs from -180 to 40, clear of the button, which
        // begins at 130 - 42 = 88.
        Text(row.GameObject, "label", label, 34, new Vector2(-70, 0), new Vector2(220, 50), Ink, align: TextAlignment.MiddleLeft);
        Button(row.GameObject, "Button", "UITexture/voice", new Vector2(130, 0), new Vector2(84, 84), view, handler);
    }
}
