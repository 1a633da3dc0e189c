using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Content;
using TumbleCrate.Engine.Tweening;
using TumbleCrate.Engine.UI;

namespace zdyUI;

/// <summary>
/// Base of the screen views: short self-removing messages. Every call builds its own elements, which rise or
/// slide in, fade out 1.5 s after the call and are destroyed 2.1 s after it; nothing is queued or replaced, so
/// messages shown close together overlap at the same place.
/// </summary>
public class BaseUI : Component
{
    private const float MoveSeconds = 1f;
    private const float FadeDelay = 1.5f;
    private const float FadeSeconds = 0.6f;
    private const float ToastRise = 200f;

    // Kept until the fades end, so that each fade destroys exactly its own element.
    private sealed class toastData(BaseUI view, GameObject go, GameObject? gobg)
    {
        public void exitText() => view.exitToast(go);
        public void exitBg() => view.exitToast(gobg!);
    }

    /// <summary>The click every handler that acts plays, on the shared player.</summary>
    protected static void playClick() => AudioManager.playAudio(AudioManager.m_commonPlayer!, "Click");

    /// <summary>Analytics of a screen, with the parameter every screen event carries.</summary>
    protected static void sendScreenEvent(string key) => androidMethd.onEvent(key, "param,1");

    /// <summary>A toast on a background picture, rising from 200 units above the bottom of <paramref name="mCanvas"/>.</summary>
    public void ShowToast(RectTransform mCanvas, string str, Vector4 c, string bgPath, int fontsize)
    {
        var bg = makeBackground(bgPath);
        var text = makeText(str, c, fontsize);
        var size = new Vector2(text.PreferredWidth + 10, fontsize + 10);
        bg.Rect.SizeDelta = size;
        text.Rect.SizeDelta = size;
        bg.Transform.SetParent(mCanvas.Transform);
        text.Transform.SetParent(mCanvas.Transform);
        bg.Transform.LocalScale = Vector3.One;
        text.Transform.LocalScale = Vector3.One;
        var record = new toastData(this, text.GameObject, bg.GameObject);
        var bottom = -mCanvas.Height / 2;
        animate(text, bottom + ToastRise, bottom + 2 * ToastRise, record.exitText);
        animate(bg, bottom + ToastRise, bottom + 2 * ToastRise, record.exitBg);
    }

    /// <summary>A toast of text alone, rising as <see cref="ShowToast(RectTransform, string, Vector4, string, int)"/> does.</summary>
    public void ShowToast(RectTransform mCanvas, string str, Vector4 c, int fontsize)
    {
        var text = makeText(str, c, fontsize);
        text.Rect.SizeDelta = new Vector2(text.PreferredWidth + 10, fontsize + 10);
        text.Transform.SetParent(mCanvas.Transform);
        var record = new toastData(this, text.GameObject, null);
        var bottom = -mCanvas.Height / 2;
        animate(text, bottom + ToastRise, bottom + 2 * ToastRise, record.exitText);
    }

    /// <summary>A message on a background picture that slides down until its top meets the top of <paramref name="mCanvas"/>.</summary>
    public void ShowTopMsg(RectTransform mCanvas, string str, Vector4 c, string bgPath, int fontsize)
    {
        var bg = makeBackground(bgPath);
        var text = makeText(str, c, fontsize);
        var size = new Vector2(text.PreferredWidth + 10, text.PreferredHeight + 10);
        bg.Rect.SizeDelta = size;
        text.Rect.SizeDelta = size;
        bg.Transform.SetParent(mCanvas.Transform);
        text.Transform.SetParent(mCanvas.Transform);
        var record = new toastData(this, text.GameObject, bg.GameObject);
        var top = mCanvas.Height / 2;
        animate(text, top + text.Rect.Height / 2, top - text.Rect.Height / 2, record.exitText);
        animate(bg, top + bg.Rect.Height / 2, top - bg.Rect.Height / 2, record.exitBg);
    }

    /// <summary>Destroys one message element (at the end of the frame).</summary>
    public void exitToast(GameObject go) => go.Engine?.Destroy(go);

    /// <summary>The path of the packaged picture <paramref name="path"/>, or null when none is registered there.</summary>
    protected string? loadSprite(string path) => World.Resources.Load<Picture>(path)?.Path;

    private UiImage makeBackground(string bgPath)
    {
        var image = World.CreateObject("toastbg").AddComponent<RectTransform>().GameObject.AddComponent<UiImage>();
        image.Sprite = loadSprite(bgPath);
        // The pill keeps its round ends however long the message.
        image.SliceBorder = 23;
        image.RaycastTarget = false;
        return image;
    }

    private UiText makeText(string str, Vector4 c, int fontsize)
    {
        var text = World.CreateObject("toastText").AddComponent<RectTransform>().GameObject.AddComponent<UiText>();
        text.Text = str;
        text.FontSize = fontsize;
        text.Color = c;
        text.Alignment = TextAlignment.MiddleCenter;
        return text;
    }

    private void animate(UiGraphic element, float fromY, float toY, Action faded)
    {
        var tweens = World.Tweens;
        element.Transform.LocalPosition = new Vector3(0, fromY, 0);
        tweens.MoveAxis(element.Transform, Axis.Y, toY, MoveSeconds, local: true);
        tweens.Fade(element, 0, FadeSeconds).SetDelay(FadeDelay).OnComplete(faded);
    }
}
