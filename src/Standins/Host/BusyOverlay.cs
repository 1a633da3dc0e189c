/*
 * Builds a hidden overlay once and then only toggles it: Create assembles the canvas, box, label
 * and bar, Show sets the text and switches the root on, and Hide switches it off.
 * DesktopHostActivity makes it on first use and again if it was destroyed. Shows are not counted,
 * so one Hide ends however many came before.
 */
using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Standins;

/// <summary>The desktop host's modal busy indicator: the screen dimmed, a box with the host's text and a sliding bar.</summary>
internal sealed class BusyOverlay : Component
{
    public const int SortOrder = 900;
    private const float BarTravel = 80;

    private UiText label = null!;
    private Transform bar = null!;
    private float phase;

    public bool IsShown => GameObject.ActiveSelf;

    public string Text => label.Text;

    public static BusyOverlay Create(GameEngine engine)
    {
        var root = UiKit.OverlayCanvas("BusyOverlay", SortOrder);
        var overlay = root.AddComponent<BusyOverlay>();
        var box = UiKit.ModalPanel(root, new Vector2(280, 130));
        overlay.label = UiKit.Label(box, "text", new Vector2(0, 14), new Vector2(240, 40), "", 26);
        overlay.bar = UiKit.Box(box, "bar", new Vector2(0, -28), new Vector2(44, 6), UiKit.Muted, cornerRadius: 3, blocks: false).Transform;
        root.SetActive(false);
        engine.Spawn(root);
        return overlay;
    }

    public void Show(string text)
    {
        label.Text = text;
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    protected override void OnUpdate()
    {
        // The phase is not reset by Show. The sine takes x between -80 and 80, one full swing in
        // 2π/3, about 2.1 seconds.
        phase += World.Time.DeltaTime;
        bar.LocalPosition = new Vector3(MathF.Sin(phase * 3f) * BarTravel, bar.LocalPosition.Y, 0);
    }
}
