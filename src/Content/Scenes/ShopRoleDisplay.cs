using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Content;

/// <summary>
/// A role's display object in the shop: the role's own cube turning to and fro on its card, so that its face stays
/// in view, dimmed under a lock while the role is not owned. The cube is the role's template itself, drawn as it
/// stands: nothing of it runs in the shop.
/// </summary>
public sealed class ShopRoleDisplay : Component
{
    private static readonly Vector4 Locked = new(0.62f, 0.62f, 0.68f, 1f);

    public int Role;
    /// <summary>Resource path of the role's cube template.</summary>
    public string RolePath = "";
    public UiModelView Preview = null!;
    public GameObject Lock = null!;
    /// <summary>The turn the cube swings about, and how far to each side, in degrees.</summary>
    public float CentreYaw = -25f;
    public float Swing = 40f;
    /// <summary>Seconds for one swing there and back.</summary>
    public float Period = 4f;

    [NonSerialized] private float phase;
    [NonSerialized] private int shownOwned = -1;

    protected override void OnCreate() =>
        Preview.Model = World.Resources.Load<GameObject>(RolePath) ?? throw new InvalidOperationException($"No role template is registered at '{RolePath}'.");

    protected override void OnUpdate()
    {
        phase = (phase + World.Time.DeltaTime / Period) % 1f;
        Preview.Yaw = CentreYaw + Swing * MathF.Sin(phase * MathF.Tau);
        var owned = (Global.m_roles & (1 << Role)) != 0 ? 1 : 0;
        if (owned == shownOwned) return;
        shownOwned = owned;
        Lock.SetActive(owned == 0);
        Preview.Color = owned == 1 ? Vector4.One : Locked;
    }
}
