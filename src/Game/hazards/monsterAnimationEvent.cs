using TumbleCrate.Engine;

/// <summary>
/// Receives the events of a spider's body animation; added to the animated body at the spider's first start.
/// One shot per <c>shoot</c> event: the clip sets the rate of fire.
/// </summary>
public class monsterAnimationEvent : Component
{
    public const string MuzzleName = "shootitem";

    public monster? m_monster;

    /// <summary>Fires a new (unpooled) instance of the projectile template <paramref name="obj"/> from the muzzle marker, at the body's scale.</summary>
    public void shoot(object? obj)
    {
        var state = Global.m_gameState;
        if (state is game_state.game_state_falid or game_state.game_state_end || !m_monster!.m_canshoot) return;
        if (obj is not GameObject { IsTemplate: true } template) return;
        var shot = World.InstantiateRecyclable(template);
        var holder = m_monster.m_animation!.Transform.Parent!;
        shot.Transform.Position = holder.Find(MuzzleName)!.Position;
        shot.Transform.LocalScale = holder.LocalScale;
    }
}
