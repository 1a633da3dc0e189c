using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Content;

/// <summary>
/// Greys a price button out while the balance is below its price. Only the look changes: the button still takes
/// presses, and its handler answers them as it always does.
/// </summary>
public sealed class AffordableTint : Component
{
    private static readonly Vector4 Greyed = new(0.55f, 0.55f, 0.58f, 1f);

    public int Price;
    public UiImage[] Parts = [];

    [NonSerialized] private int shown = -1;

    protected override void OnUpdate()
    {
        var affordable = Global.Gold >= Price ? 1 : 0;
        if (affordable == shown) return;
        shown = affordable;
        foreach (var part in Parts) part.Color = affordable == 1 ? new Vector4(1f, 1f, 1f, part.Color.W) : Greyed with { W = part.Color.W };
    }
}
