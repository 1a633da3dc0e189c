using System.Numerics;

namespace TumbleCrate.Engine;

public enum HostEventKind : byte { KeyDown, KeyUp, PointerDown, PointerMove, PointerUp, FocusLost, FocusGained }

/// <summary>
/// One thing the host reported to the world, as the world took it in at the start of a step: a key, the pointer
/// (logical pixels, bottom-left origin) or the application's focus. Fed back in the same steps, these events
/// make a world go exactly as it went.
/// </summary>
public readonly record struct HostEvent(HostEventKind Kind, Key Key = default, Vector2 Position = default, InputSource Source = InputSource.Keyboard)
{
    public bool IsPointer => Kind is HostEventKind.PointerDown or HostEventKind.PointerMove or HostEventKind.PointerUp;
    public bool IsKey => Kind is HostEventKind.KeyDown or HostEventKind.KeyUp;
}
