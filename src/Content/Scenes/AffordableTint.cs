using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Content;

/// <summary>
/// Greys a price button out while the balance is below its price: the button takes the grey picture and its other
/// parts dim. Only the look changes: the button still takes presses, and its handler answers them as it always does.
/// </summary>
public sealed class AffordableTint : Component
{
    private static readonly Vector4 Dimmed = new(0.7f, 0.7f, 0.72f, 1f);

    public int Price;
    public UiImage Button = null!;
    public string Sprite = "";
    public string GreyedSprite = "";
    public UiImage[] Dims = [];

    [NonSerialized] private int shown = -1;

    /// <summary>Whether the button shows greyed out now.</summary>
    public bool IsGreyed => shown == 0;

    protected override void OnUpdate()
    {
        var affordable = Global.Gold >= Price ? 1 : 0;
        if (affordable == shown) return;
        shown = affordable;
        Button.Sprite = affordable == 1 ? Sprite : GreyedSprite;
        foreach (var part in Dims) part.Color = affordable == 1 ? Vector4.One : Dimmed;
    }
}
