using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using static TumbleCrate.Content.UiKit;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    /// <summary>Spacing of neighbouring roles in the shop's carousel.</summary>
    public const float ShopRoleSpacing = 260;

    // Toasts rise up the middle of the screen to rest 80 units below its centre: the action button sits above
    // that place, so a refusal never hides the label it answers.
    private static void BuildShop(GameObject root, BattleView view)
    {
        var shop = Modal(root, "shopPanel", Dim);
        view.m_shopPanel = shop;
        Card(shop, new Vector2(0, 40), new Vector2(500, 640));
        Text(shop, "title", "SHOP", 46, new Vector2(0, 318), new Vector2(400, 60), Ink);
        IconButton(shop, "btnexit", "icon_close", new Vector2(212, 334), 72);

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
        }

        IconButton(shop, "btnleft", "arrow_left", new Vector2(-150, 26), 72);
        Text(shop, "txt", "1/" + RoleCatalogue.Count, 32, new Vector2(0, 26), new Vector2(160, 44), Ink);
        IconButton(shop, "btnright", "arrow_right", new Vector2(150, 26), 72);

        var action = new Vector2(0, -52);
        var buy = WideButton(shop, "btnbuy", "orange", null, "BUY", action, new Vector2(340, 96));
        Child(buy, "label").Transform.LocalPosition = new Vector3(-86, 3, 0);
        var price = Node(buy, "price", new Vector2(62, 3), new Vector2(180, 56));
        Image(price, "coin", Coin, new Vector2(-62, 0), new Vector2(44, 44));
        Caption(price, "priceText", "0", 32, new Vector2(24, 0), new Vector2(130, 48));
        WideButton(shop, "btnselected", "blue", null, "SELECT", action, new Vector2(300, 96));
        Button(shop, "btnplay", "UITexture/btn_play", action, new Vector2(240, 106));
        WideButton(shop, "btnvedio", "purple", "icon_video_light", "+300 FREE", new Vector2(0, -196), new Vector2(300, 84));
        AttachShopView(shop);
    }
}
