using System.Numerics;

namespace TumbleCrate.Engine.UI;

/// <summary>Root of a UI tree: a rectangle of the logical screen's size, drawn over the 3D view in hierarchy order.</summary>
public sealed class Canvas : Component
{
    /// <summary>Higher orders draw (and take the pointer) above lower ones.</summary>
    public int SortOrder;

    protected internal override void OnCreate()
    {
        var rect = GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(Screen.LogicalWidth, Screen.LogicalHeight);
        Transform.LocalPosition = new Vector3(Screen.LogicalWidth * 0.5f, Screen.LogicalHeight * 0.5f, 0);
    }

    protected internal override void OnEnable() => World.Ui.AddCanvas(this);
    protected internal override void OnDisable() => Engine?.Ui.RemoveCanvas(this);
}
