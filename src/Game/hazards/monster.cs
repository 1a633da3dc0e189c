using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;

/// <summary>
/// A creature on a tile: a snake closing in on the cube, a hopping monkey, a bat flying straight until it meets
/// something, or a spider facing the cube and shooting. Dormant until first seen on screen in play; hands itself
/// back to the pool once well below the bottom of the screen.
/// </summary>
public partial class monster : Component
{
    public enum monster_type
    {
        monster_type_snake = 0,
        monster_type_monkey = 1,
        monster_type_bianfu = 2,
        monster_type_zhizhu = 3,
    }

    public enum move_dir
    {
        move_dir_none = -1,
        move_dir_left = 0,
        move_dir_down = 1,
        move_dir_right = 2,
        move_dir_up = 3,
    }

    /// <summary>How far below the bottom edge, in pixels, a creature may fall before it is handed back.</summary>
    public const float BelowScreenLimit = -100f;

    public monster_type m_type = monster_type.monster_type_snake;
    public move_dir m_initMoveDir = move_dir.move_dir_none;
    public float m_moveSpd = 1f;
    public Vector3 m_V;
    public Animator? m_animation;
    public Camera? m_mainCamera;
    public bool m_cheackInCamera;
    public bool m_canshoot;
    public Vector3 m_nextPos;
    public GameObject? m_deadEft;
    public bool m_init;

    protected override void OnCreate() => RunClock.Join(GameObject);

    protected override void OnStart()
    {
        m_V = velocityOf(m_initMoveDir, m_moveSpd);
        if (m_animation is not null)
        {
            m_animation.Loop = true;
            m_animation.Play();
        }
        // Made with new: AddComponent<T>() goes through the runtime's activator, which makes its cache for a type at the
        // type's first use, the first spider's start in play.
        if (m_type == monster_type.monster_type_zhizhu)
            m_animation!.GameObject.AddComponent(new monsterAnimationEvent { m_monster = this });
        m_init = true;
        m_mainCamera = World.MainCamera;
    }

    protected override void OnEnable()
    {
        if (!m_init) return;
        m_V = velocityOf(m_initMoveDir, m_moveSpd);
        m_hopHeight = 0f;
        rest();
    }

    /// <summary>
    /// The window has carried this creature's tile round to its other side. To the player that is a creature in a new
    /// place, one not seen there yet, so it drops what it was doing and rests until it shows on the screen again.
    /// </summary>
    public void carriedRound()
    {
        World.Tweens.Kill(Transform);
        rest();
    }

    // Dormant with no move in mind: until seen it neither acts nor shoots.
    private void rest()
    {
        m_nextPos = Vector3.Zero;
        m_cheackInCamera = false;
        m_canshoot = false;
    }

    protected override void OnUpdate()
    {
        if (Global.m_gameState != game_state.game_state_play) return;
        if (!m_cheackInCamera && !isInCamera()) return;
        switch (m_type)
        {
            case monster_type.monster_type_snake:
                if (World.Tweens.IsTweening(Transform)) return;
                sinkeStep();
                break;
            case monster_type.monster_type_monkey:
                if (World.Tweens.IsTweening(Transform)) return;
                monkeyHop();
                break;
            case monster_type.monster_type_bianfu:
                Transform.Translate(m_V * DeltaTime);
                break;
            case monster_type.monster_type_zhizhu:
                Transform.Rotation = Facing.Toward(Transform.Position, Global.m_role!.Transform.Position);
                m_canshoot = true;
                break;
        }
        if (m_mainCamera!.WorldToScreenPoint(Transform.Position).Y < BelowScreenLimit)
            Global.m_mapLayer!.recycleObject(GameObject);
    }

    /// <summary>Whether the creature shows on the design screen (edges included, depth ignored); once true, it stays seen.</summary>
    public bool isInCamera()
    {
        var s = m_mainCamera!.WorldToScreenPoint(Transform.Position);
        var seen = s.X >= 0 && s.X <= Global.m_targetScreenW && s.Y >= 0 && s.Y <= Global.m_targetScreenH;
        if (seen) m_cheackInCamera = true;
        return seen;
    }

    // Only a bat reacts to what it meets: anything active but the cube and traps kills it, and another creature dies with it.
    protected override void OnContactBegin(in Contact contact)
    {
        var other = contact.OtherObject;
        if (!GameObject.ActiveInHierarchy || !other.ActiveInHierarchy) return;
        if (m_type != monster_type.monster_type_bianfu || other.CompareTag("role") || other.CompareTag("trap")) return;
        var pool = Global.m_mapLayer!;
        if (other.CompareTag("monster")) pool.recycleObject(other);
        HazardEffect.Show(m_deadEft!, contact.GetPoint(0));
        pool.recycleObject(GameObject);
    }

    private static Vector3 velocityOf(move_dir dir, float speed) => dir switch
    {
        move_dir.move_dir_left => new Vector3(-1, 0, 0) * speed,
        move_dir.move_dir_down => new Vector3(0, 0, -1) * speed,
        move_dir.move_dir_right => new Vector3(1, 0, 0) * speed,
        move_dir.move_dir_up => new Vector3(0, 0, 1) * speed,
        _ => Vector3.Zero,
    };
}
