using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using static TumbleCrate.Content.UiKit;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    /// <summary>Spacing of neighbouring roles in the shop's carousel.</summary>
    public const float ShopRoleSpacing = 260;

    private static void BuildShop(GameObject root, BattleView view)
    {
        var shop = Modal(root, "shopPanel", Dim);
        view.m_shopPanel = shop;
        Card(shop, new Vector2(0, -10), new Vector2(500, 760));
        Text(shop, "title", "SHOP", 46, new Vector2(0, 318), new Vector2(400, 60), Ink);
        IconButton(shop, "btnexit", "icon_close", new Vector2(212, 334), 72);

        // Role i stands at x = 260 × (i − 1): the last one at 260 × (count − 2), which closes the ring.
        var roles = Image(shop, "roles", null, new Vector2(0, 150), new Vector2(Screen.LogicalWidth, 240), takesPointer: true);
        roles.Color = Vector4.Zero;
        for (var i = 0; i < RoleCatalogue.Count; i++)
        {
            var tile = Image(roles.GameObject, "role_" + i, Panel, new Vector2(ShopRoleSpacing * (i - 1), 0), new Vector2(200, 200), PanelCorner, takesPointer: true);
            RolePreview(tile.GameObject, i);
        }

        IconButton(shop, "btnleft", "arrow_left", new Vector2(-150, 0), 80);
        Text(shop, "txt", "1/" + RoleCatalogue.Count, 36, Vector2.Zero, new Vector2(160, 50), Ink);
        IconButton(shop, "btnright", "arrow_right", new Vector2(150, 0), 80);
        var price = Node(shop, "price", new Vector2(0, -82), new Vector2(240, 56));
        Image(price, "coin", Coin, new Vector2(-56, 0), new Vector2(46, 46));
        Text(price, "priceText", "0", 38, new Vector2(30, 0), new Vector2(150, 50), Ink);

        var action = new Vector2(0, -192);
        WideButton(shop, "btnbuy", "orange", null, "BUY", action, new Vector2(300, 96));
        WideButton(shop, "btnselected", "blue", null, "SELECT", action, new Vector2(300, 96));
        Button(shop, "btnplay", "UITexture/btn_play", action, new Vector2(240, 106));
        WideButton(shop, "btnvedio", "green", "icon_video", "+300 FREE", new Vector2(0, -304), new Vector2(300, 84));
        AttachShopView(shop);
    }
}
