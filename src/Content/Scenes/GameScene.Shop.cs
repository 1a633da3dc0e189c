using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using static TumbleCrate.Content.UiKit;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    /// <summary>Spacing of neighbouring roles in the shop's carousel.</summary>
    public const float ShopRoleSpacing = 260;

    // The role cube seen a little from above, framed with the feature on its top.
    private static readonly Vector3 PreviewFocus = new(0, 0.07f, 0);
    private const float PreviewExtent = 0.82f;

    // Toasts rise up the middle of the screen to rest 80 units below its centre: the action button sits above
    // that place, so a refusal never hides the label it answers.
    private static void BuildShop(GameObject root, BattleView view)
    {
        var shop = Modal(root, "shopPanel", Dim);
        view.m_shopPanel = shop;
        var shopView = shop.AddComponent<ShopView>();
        shopView.m_oftX = ShopRoleSpacing;
        Card(shop, new Vector2(0, 40), new Vector2(500, 640));
        Text(shop, "title", "SHOP", 46, new Vector2(0, 318), new Vector2(400, 60), Ink);
        IconButton(shop, "btnexit", "icon_close", new Vector2(212, 334), 72, shopView, nameof(ShopView.keyExit));

        // Role i stands at x = 260 × (i − 1): the last one at 260 × (count − 2), which closes the ring. The
        // carousel is clipped to the panel's face, so the side cards end at its rim.
        var roles = Image(shop, "roles", null, new Vector2(0, 164), new Vector2(470, 250), takesPointer: true);
        roles.Color = Vector4.Zero;
        roles.GameObject.AddComponent<UiClip>();
        for (var i = 0; i < RoleCatalogue.Count; i++)
        {
            var tile = Image(roles.GameObject, "role_" + i, Panel, new Vector2(ShopRoleSpacing * (i - 1), 12), new Vector2(190, 190), PanelCorner, takesPointer: true);
            RolePreview(tile.GameObject, i);
            Text(tile.GameObject, "name", RoleCatalogue.Names[i], 26, new Vector2(0, -116), new Vector2(220, 34), Ink);
            shopView.m_roles.Add(tile.GameObject);
        }

        // The right arrow brings the next role in from the right, which moves the carousel left.
        IconButton(shop, "btnleft", "arrow_left", new Vector2(-150, 26), 72, shopView, nameof(ShopView.keyRight)).WithShortcut(Key.PageUp);
        shopView.m_txt = Text(shop, "txt", "1/" + RoleCatalogue.Count, 32, new Vector2(0, 26), new Vector2(160, 44), Ink);
        IconButton(shop, "btnright", "arrow_right", new Vector2(150, 26), 72, shopView, nameof(ShopView.keyLeft)).WithShortcut(Key.PageDown);

        // One place for the action: buy, select or play, whichever the role allows. The price belongs to the buy
        // button: it shows exactly when buying does.
        var action = new Vector2(0, -52);
        var buy = WideButton(shop, "btnbuy", "orange", null, "BUY", action, new Vector2(340, 96), shopView, nameof(ShopView.keyBuy));
        Child(buy, "label").Transform.LocalPosition = new Vector3(-86, 3, 0);
        var price = Node(buy, "price", new Vector2(62, 3), new Vector2(180, 56));
        Image(price, "coin", Coin, new Vector2(-62, 0), new Vector2(44, 44));
        shopView.m_priceText = Caption(price, "priceText", "0", 32, new Vector2(24, 0), new Vector2(130, 48));
        shopView.m_buyBtn = buy.GetComponent<UiButton>()!;
        shopView.m_selectedBtn = WideButton(shop, "btnselected", "blue", null, "SELECT", action, new Vector2(300, 96),
            shopView, nameof(ShopView.keySelected))
            .GetComponent<UiButton>()!;
        shopView.m_playBtn = Button(shop, "btnplay", "UITexture/btn_play", action, new Vector2(240, 106), shopView, nameof(ShopView.keyPlay))
            .AsDefault().GetComponent<UiButton>()!;
        WideButton(shop, "btnvedio", "purple", "icon_video_light", "+300 FREE", new Vector2(0, -196), new Vector2(300, 84),
            shopView, nameof(ShopView.keyVedio));
    }

    // A role's card shows the role's cube turning to and fro, and a lock until the role is bought.
    private static void RolePreview(GameObject tile, int role)
    {
        var preview = Node(tile, "model", new Vector2(0, 6), new Vector2(190, 190)).AddComponent<UiModelView>();
        preview.Focus = PreviewFocus;
        preview.Extent = PreviewExtent;
        var locked = Image(tile, "lock", "UITexture/lock", new Vector2(66, -62), new Vector2(45, 50)).GameObject;
        var display = tile.AddComponent<ShopRoleDisplay>();
        display.Role = role;
        display.RolePath = RoleCatalogue.Paths[role];
        display.Preview = preview;
        display.Lock = locked;
    }
}
