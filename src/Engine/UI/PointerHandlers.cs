/*
 * Defines the event and handler interfaces through which UiEvents reaches components on the
 * nearest object, hit or ancestor, that implements them.
 */
using System.Numerics;

namespace TumbleCrate.Engine.UI;

/// <summary>A pointer event in canvas units (origin bottom-left).</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta);

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
/// <summary>
/// Called after OnPointerUp, and only if press and release resolve to the same click object.
/// </summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
