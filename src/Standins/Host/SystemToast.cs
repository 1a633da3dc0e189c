/*
 * Queues messages and plays them one after another from the update loop. Show only enqueues;
 * OnUpdate takes the next message when the strip is off, has Begin fit the strip to it, then fades
 * it in, holds it and fades it out by the time counted in shownFor. The strip's active state is
 * what tells "playing" from "idle".
 */
using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Standins;

/// <summary>
/// The desktop host's system toasts: a dark grey rounded strip near the bottom of the screen, above everything,
/// showing one message at a time in the order they were asked for. It never takes the pointer.
/// </summary>
internal sealed class SystemToast : Component
{
    public const float FadeSeconds = 0.2f;
    public const float HoldSeconds = 2f;
    public const int SortOrder = 1000;
    private const float BackAlpha = 0.92f;

    private readonly Queue<string> waiting = new();
    private GameObject strip = null!;
    private UiImage back = null!;
    private UiText label = null!;
    private float shownFor;

    /// <summary>The message on screen now, or null.</summary>
    public string? Current => strip.ActiveSelf ? label.Text : null;

    public static SystemToast Create(GameEngine engine)
    {
        var root = UiKit.OverlayCanvas("SystemToast", SortOrder);
        var toast = root.AddComponent<SystemToast>();
        toast.back = UiKit.Box(root, "toast", new Vector2(0, 150 - Screen.LogicalHeight / 2f), new Vector2(200, 56),
            new Vector4(0.2f, 0.2f, 0.21f, BackAlpha), cornerRadius: 22, blocks: false);
        toast.strip = toast.back.GameObject;
        toast.label = UiKit.Label(toast.strip, "text", Vector2.Zero, new Vector2(200, 56), "", 22);
        // Only the strip is switched off: the root carrying this component stays active, so
        // OnUpdate can go on looking for queued messages.
        toast.strip.SetActive(false);
        engine.Spawn(root);
        return toast;
    }

    public void Show(string text) => waiting.Enqueue(text);

    protected override void OnUpdate()
    {
        if (!strip.ActiveSelf)
        {
            if (waiting.Count == 0) return;
            Begin(waiting.Dequeue());
        }
        shownFor += World.Time.DeltaTime;
        // 2 + 2 × 0.2 = 2.4 seconds from the start of the fade in to the end of the fade out.
        var total = HoldSeconds + 2 * FadeSeconds;
        if (shownFor >= total)
        {
            // The next message begins on a later update, since this one returns here.
            strip.SetActive(false);
            return;
        }
        // The nearer end of the run sets the fade: at 0.1 s and at 2.3 s it is 0.5, and between
        // 0.2 s and 2.2 s it is held at 1.
        var fade = MathF.Min(1, MathF.Min(shownFor, total - shownFor) / FadeSeconds);
        back.Alpha = BackAlpha * fade;
        label.Alpha = fade;
    }

    private void Begin(string text)
    {
        label.Text = text;
        // Measured after the text is set, as the preferred size depends on it. The width stops at
        // 40 less than the screen's.
        var size = new Vector2(MathF.Min(Screen.LogicalWidth - 40, label.PreferredWidth + 56), label.PreferredHeight + 28);
        back.Rect.SizeDelta = size;
        label.Rect.SizeDelta = size;
        back.Alpha = label.Alpha = 0;
        shownFor = 0;
        strip.SetActive(true);
    }
}
