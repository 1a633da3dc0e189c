using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Content;

/// <summary>The revive offer's ring round its countdown number, draining with the seconds left.</summary>
public sealed class CountdownRing : Component
{
    public BattleView View = null!;
    public UiRing Ring = null!;

    protected override void OnUpdate() => Ring.Fill = View.m_relifeTime / BattleView.RelifeSeconds;
}
