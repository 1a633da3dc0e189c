using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Standins;

/// <summary>
/// Lays a <see cref="SocialDialog"/> out in the game's look: its dark panel with a header strip in the network's
/// blue inside the rim, then the
/// lines in the order they are added, top down, wrapped to the panel's width, then the two buttons. The panel is
/// as tall as its content and centred on the screen.
/// </summary>
internal sealed class SocialDialogBuilder
{
    public const float PanelWidth = 480;
    private const float HeaderHeight = 60, Padding = 28, Gap = 12, ButtonHeight = 68, ButtonWidth = 200;
    /// <summary>The panel's rim, inside which the header strip sits.</summary>
    private const float Rim = 14;
    private const float ContentWidth = PanelWidth - 2 * Padding;

    private static readonly Vector4 NetworkBlue = new(0.24f, 0.36f, 0.64f, 1);
    private static readonly Vector4 PictureWell = new(0.2f, 0.23f, 0.3f, 1);

    private readonly IFontMetrics fonts;
    private readonly GameObject root;
    private readonly GameObject panel;
    private readonly Transform headerStrip;
    private readonly List<(Transform Element, float FromTop, float Height)> lines = new();
    private float contentHeight;

    public SocialDialogBuilder(GameEngine world, string header)
    {
        fonts = world.Ui.Fonts;
        World = world;
        root = UiKit.OverlayCanvas(SocialDialog.ObjectName, SocialDialog.SortOrder);
        UiKit.DimLayer(root);
        panel = UiKit.DarkPanel(root, "Panel", Vector2.Zero, Vector2.Zero).GameObject;
        var strip = UiKit.Box(panel, "Header", Vector2.Zero, new Vector2(PanelWidth - 2 * Rim, HeaderHeight), NetworkBlue, cornerRadius: 18, blocks: false);
        headerStrip = strip.Transform;
        UiKit.Label(strip.GameObject, "HeaderText", Vector2.Zero, new Vector2(ContentWidth, HeaderHeight), header, 26, bold: true);
    }

    public GameEngine World { get; }

    /// <summary>A block of text wrapped to the panel's width.</summary>
    public UiText Text(string name, string text, int size, bool bold = false, bool muted = false)
    {
        var wrapped = Wrap(text, size, bold);
        var height = fonts.Measure(wrapped, size, bold).Y;
        var label = UiKit.Label(panel, name, Vector2.Zero, new Vector2(ContentWidth, height), wrapped, size, TextAlignment.MiddleLeft, bold);
        if (muted) label.Color = UiKit.Muted;
        Stack(label.Transform, height);
        return label;
    }

    /// <summary>One line of text, shortened with "..." to fit the panel's width.</summary>
    public UiText Line(string name, string text, int size, bool muted = false)
    {
        var shown = text;
        while (shown.Length > 4 && fonts.Measure(shown, size, false).X > ContentWidth) shown = text[..(shown.Length - 4)] + "...";
        return Text(name, shown, size, muted: muted);
    }

    /// <summary>A picture well across the panel, dark until a picture is put in it.</summary>
    public UiImage Picture(string name, float height)
    {
        var well = UiKit.Box(panel, name, Vector2.Zero, new Vector2(ContentWidth, height), PictureWell, cornerRadius: 0, blocks: false);
        well.PreserveAspect = true;
        Stack(well.Transform, height);
        return well;
    }

    /// <summary>Adds the buttons, places everything, and puts the dialog on screen.</summary>
    public SocialDialog Open(string confirmLabel, bool canConfirm, Action<bool> answered)
    {
        var height = Rim + HeaderHeight + Padding + contentHeight + Padding + ButtonHeight + Padding;
        var top = height * 0.5f;
        panel.GetComponent<RectTransform>()!.SizeDelta = new Vector2(PanelWidth, height);
        headerStrip.LocalPosition = new Vector3(0, top - Rim - HeaderHeight * 0.5f, 0);
        foreach (var (element, fromTop, lineHeight) in lines)
            element.LocalPosition = new Vector3(0, top - Rim - HeaderHeight - Padding - fromTop - lineHeight * 0.5f, 0);

        var dialog = root.AddComponent<SocialDialog>();
        var buttonY = -top + Padding + ButtonHeight * 0.5f;
        var size = new Vector2(ButtonWidth, ButtonHeight);
        var confirm = UiKit.TextButton(panel, "Confirm", new Vector2((ButtonWidth + Gap) * 0.5f, buttonY), size, confirmLabel, dialog,
            nameof(SocialDialog.Confirm), picture: canConfirm ? "UITexture/btn_wide_blue" : "UITexture/btn_wide_grey");
        confirm.Interactable = canConfirm;
        UiKit.TextButton(panel, "Cancel", new Vector2(-(ButtonWidth + Gap) * 0.5f, buttonY), size, "Cancel", dialog, nameof(SocialDialog.Cancel));
        dialog.Open(answered);
        World.Spawn(root);
        return dialog;
    }

    private void Stack(Transform element, float height)
    {
        if (lines.Count > 0) contentHeight += Gap;
        lines.Add((element, contentHeight, height));
        contentHeight += height;
    }

    /// <summary>Greedy word wrap to the content width with the world's font metrics; existing line breaks stay.</summary>
    private string Wrap(string text, int size, bool bold)
    {
        var wrapped = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && fonts.Measure(candidate, size, bold).X > ContentWidth)
                {
                    wrapped.Add(line);
                    line = word;
                }
                else line = candidate;
            }
            wrapped.Add(line);
        }
        return string.Join('\n', wrapped);
    }
}
