using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using static TumbleCrate.Content.UiKit;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    // The role cube seen a little from above, framed with the feature on its top.
    private static readonly Vector3 PreviewFocus = new(0, 0.07f, 0);
    private const float PreviewExtent = 0.82f;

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

    // The shop's behaviour over its panel. The price belongs to the buy button: it shows exactly when buying does.
    private static void AttachShopView(GameObject shop)
    {
        var view = shop.AddComponent<ShopView>();
        view.m_oftX = ShopRoleSpacing;
        foreach (var role in Child(shop, "roles").Transform.Children) view.m_roles.Add(role.GameObject);
        view.m_txt = Child(shop, "txt").GetComponent<UiText>()!;

        var buy = Child(shop, "btnbuy");
        view.m_priceText = Child(Child(buy, "price"), "priceText").GetComponent<UiText>()!;

        view.m_buyBtn = buy.Bind(view, nameof(ShopView.keyBuy)).GetComponent<UiButton>()!;
        view.m_selectedBtn = Child(shop, "btnselected").Bind(view, nameof(ShopView.keySelected)).GetComponent<UiButton>()!;
        view.m_playBtn = Child(shop, "btnplay").Bind(view, nameof(ShopView.keyPlay)).AsDefault().GetComponent<UiButton>()!;
        Child(shop, "btnright").Bind(view, nameof(ShopView.keyLeft)).WithShortcut(Key.PageDown);
        Child(shop, "btnleft").Bind(view, nameof(ShopView.keyRight)).WithShortcut(Key.PageUp);
        Child(shop, "btnvedio").Bind(view, nameof(ShopView.keyVedio));
        Child(shop, "btnexit").Bind(view, nameof(ShopView.keyExit));
    }
}
