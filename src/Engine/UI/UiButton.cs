using System.Reflection;
using TumbleCrate.Engine.Scheduling;

namespace TumbleCrate.Engine.UI;

/// <summary>
/// A button: a click (press and release on it) calls the handler bound by name on a target component,
/// with an optional argument. The element needs a graphic that takes the pointer.
/// </summary>
public sealed class UiButton : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public Component? Target;
    public string? Handler;
    public object? Argument;
    public bool Interactable = true;
    /// <summary>The button its panel focuses when it opens (see <see cref="UiFocus"/>).</summary>
    public bool IsDefault;
    /// <summary>A key that presses the button whenever it can be reached, wherever the focus is.</summary>
    public Key? Shortcut;
    /// <summary>Scale while pressed, for feedback.</summary>
    public float PressedScale = 0.94f;

    [NonSerialized] private Action? call;
    [NonSerialized] private MethodInfo? method;
    [NonSerialized] private bool pressed;

    /// <summary>Binds the click to <paramref name="handler"/> on <paramref name="target"/>; checked at once.</summary>
    public UiButton Bind(Component target, string handler, object? argument = null)
    {
        Target = target;
        Handler = handler;
        Argument = argument;
        call = null;
        method = null;
        Resolve();
        return this;
    }

    public bool IsPressed => pressed;

    private void Resolve()
    {
        if (Target is null || Handler is null) return;
        var type = Target.GetType();
        if (Argument is null)
        {
            var m = TimedCalls.Resolve(type, Handler);
            call = m.CreateDelegate<Action>(Target);
            return;
        }
        method = type.GetMethod(Handler, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { Argument.GetType() })
                 ?? throw new MissingMethodException(type.Name, Handler);
    }

    // Keys press a button as a finger's tap does (UiEvents.Tap), so a click is the one way in.
    private void Click()
    {
        if (!Interactable || Target is null || Handler is null) return;
        if (call is null && method is null) Resolve();
        if (call is not null) call();
        else method?.Invoke(Target, new[] { Argument });
    }

    public void OnPointerClick(PointerEvent e) => Click();
    public void OnPointerDown(PointerEvent e) => pressed = Interactable;
    public void OnPointerUp(PointerEvent e) => pressed = false;

    protected internal override void OnDisable() => pressed = false;
}
