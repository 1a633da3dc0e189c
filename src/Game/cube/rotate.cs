/*
 * Turns queued steering into quarter-turn rolls over the map's cells, one roll at a time. OnStart
 * captures the camera offset, start pose and speed that the later steps rely on. Each frame the
 * camera and trail follow first; then, only in play, OnUpdate either advances the current roll
 * through DoRoll or lets TryStartRoll ask the map about the next cell. At 90 degrees DoRoll hands
 * over to EndRoll, which picks the next direction, settles the cube on its cell and finishes with
 * feedback or with Fall.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;

/// <summary>
/// The player's cube: rolls one cell per quarter turn, forward by itself and sideways while steered, and
/// drags the camera after itself. The steering state is class-level: one per process, shared by whichever
/// cube is current. Contacts, death, revive and retry are in rotate.Contacts.cs.
/// </summary>
public partial class rotate : Component
{
    /// <summary>
    /// These values are not roll codes: front is 0 here but rolls with code 1, and left is 1 but
    /// rolls with code 0. TryStartRoll translates between them.
    /// </summary>
    public enum moveDir
    {
        moveDir_front = 0,
        moveDir_left = 1,
        moveDir_right = 2,
    }

    public RigidBody? m_rigibody;
    public Transform? m_camera;
    public Vector3 voft;
    public float cubeSize = 0.5f;
    public float cubeSpeed = 360f;
    public float m_totalRotation;
    public bool m_beRolling;
    public int m_RotateDir;
    public bool m_startRotate;
    public Vector3 m_RotatePivot;
    /// <summary>
    /// Target cell of the current roll, or the cell the cube rests on between rolls. Candidates are
    /// built from it, not from the eased position, so errors do not add up.
    /// </summary>
    public Vector3 m_nextPos;
    public static moveDir m_moveDir = moveDir.moveDir_front;
    public static readonly Queue<moveDir> m_movequeue = new();
    public ParticleEffect? m_deadEft;
    public Transform? m_runEft;
    public GameObject? m_waterEft;
    public GameObject? m_monsetrDeadEft;
    public Vector3 m_srcScale = Vector3.One;
    public Vector3 m_srcPos = Vector3.One;
    /// <summary>
    /// Once set, it stays set until retry clears it; from then on forward rolls are reported to the
    /// map as well.
    /// </summary>
    public bool m_scrollZ;
    public float m_moveSpd;

    /// <summary>Queues a steering direction unless it is already waiting.</summary>
    public static void setDirection(moveDir dir)
    {
        if (!m_movequeue.Contains(dir)) m_movequeue.Enqueue(dir);
    }

    /// <summary>Puts the class-level steering state back to its defaults, as in a fresh process.</summary>
    public static void ResetToClassDefaults()
    {
        m_moveDir = moveDir.moveDir_front;
        m_movequeue.Clear();
    }

    protected override void OnCreate()
    {
        Global.m_role = GameObject;
        RunClock.Join(GameObject);
    }

    protected override void OnStart()
    {
        var battle = BattleView.s_instance;
        if (battle is not null)
        {
            m_waterEft = battle.m_eftWater;
            m_deadEft = battle.m_deadEft;
            m_runEft = battle.m_runEft;
        }
        m_runEft?.RotateLocal(Vector3.UnitX, -30f);
        m_camera = (World.MainCamera ?? throw new InvalidOperationException("The scene has no main camera.")).Transform;
        voft = Transform.Position - m_camera.Position;
        Global.m_role = GameObject;
        m_nextPos = Transform.Position;
        // The queue and direction are static and outlive a cube, so leftover steering would
        // otherwise decide this one's first roll.
        ResetToClassDefaults();
        m_srcScale = Transform.LocalScale;
        m_srcPos = Transform.Position;
        // One cell over the time of a quarter turn: 0.5 / (90 / 360) = 2. It is worked out once,
        // so a later change of cubeSpeed does not reach it.
        m_moveSpd = cubeSize / (90f / cubeSpeed);
    }

    protected override void OnUpdate()
    {
        FollowWithCamera();
        if (m_runEft is not null) m_runEft.Position = Transform.Position;
        // Leaving here keeps the roll fields as they are, so a roll interrupted by a pause carries
        // on from the same angle.
        if (Global.m_gameState != game_state.game_state_play) return;
        if (!m_scrollZ && m_camera!.Position.Z >= 3.0f) m_scrollZ = true;
        if (m_beRolling)
        {
            DoRoll(m_RotateDir);
            return;
        }
        TryStartRoll();
    }

    private void FollowWithCamera()
    {
        var cam = m_camera!;
        // The clamp keeps a long frame from overshooting: at speed 2, a frame of 0.5 s or more
        // lands exactly on the target.
        var t = Math.Clamp(m_moveSpd * World.Time.DeltaTime, 0f, 1f);
        var from = cam.Position;
        var target = Transform.Position - voft;
        cam.Position = from + (new Vector3(target.X, from.Y, target.Z) - from) * t;
    }

    private void TryStartRoll()
    {
        var (code, yaw) = m_moveDir switch
        {
            moveDir.moveDir_left => (0, 90f),
            moveDir.moveDir_right => (2, -90f),
            _ => (1, 180f),
        };
        var candidate = m_nextPos + QuarterTurn.Travel(code) * cubeSize;
        var feedback = BattleView.s_instance!.m_feedback;
        if (Global.m_mapLayer!.canmoveTo(candidate))
        {
            feedback.rolling();
            m_beRolling = true;
            m_startRotate = true;
            m_RotateDir = code;
            m_nextPos = candidate;
            if (m_runEft is not null) m_runEft.Rotation = Rotations.Euler(0f, yaw, 0f);
        }
        else
        {
            // With nothing queued the direction stays, and the same cell is tested again next
            // frame.
            feedback.blocked(Transform, QuarterTurn.Travel(code), code);
            // The blocked direction is dropped; the oldest queued one is tried next frame.
            if (m_movequeue.Count > 0) m_moveDir = m_movequeue.Dequeue();
        }
    }

    /// <summary>Advances the roll under way by one frame; <paramref name="Direct"/> is its roll code.</summary>
    public void DoRoll(int Direct)
    {
        var dt = World.Time.DeltaTime;
        var step = dt * cubeSpeed;
        if (m_startRotate)
        {
            // The pivot lies level with the centre, 0.2 ahead for a size of 0.5, so the turn alone
            // does not end on the cell; the easing below and EndRoll's final placement close the
            // gap.
            m_RotatePivot = Transform.Position + QuarterTurn.Travel(Direct) * ((cubeSize - 0.1f) * 0.5f);
            m_totalRotation = 0f;
            m_startRotate = false;
        }
        Transform.RotateAround(m_RotatePivot, QuarterTurn.Axis(Direct), step);
        var t = Math.Clamp(m_moveSpd * dt, 0f, 1f);
        Transform.Position += (m_nextPos - Transform.Position) * t;
        m_totalRotation += step;
        // The last step may overshoot: 16 steps of 5.76 degrees make 92.16, which Snap brings back
        // to 90.
        if (m_totalRotation < 90f) return;
        EndRoll(Direct);
    }

    private void EndRoll(int Direct)
    {
        m_totalRotation = 0f;
        m_beRolling = false;
        // Queued steering goes first; with none, a held control keeps the current direction and a
        // released one returns to forward.
        if (m_movequeue.Count > 0) m_moveDir = m_movequeue.Dequeue();
        else if (!Global.m_isContralTouched) m_moveDir = moveDir.moveDir_front;

        var map = Global.m_mapLayer!;
        if (Direct != 1 || m_scrollZ) map.changeTileIdx(Direct);
        QuarterTurn.Snap(Transform);
        Transform.Position = m_nextPos;

        if (map.cheackDrop(m_nextPos))
        {
            Fall();
            return;
        }
        BattleView.s_instance!.m_feedback.rolled(map.m_runAudio);
        // Only forward rolls that did not end in a drop score.
        if (m_RotateDir == 1)
        {
            Global.addScore(1);
            BattleView.s_instance!.updateScore();
        }
    }

    /// <summary>
    /// Hands the cube to physics. The state set here stops further rolls and makes later contacts
    /// be ignored; relife and retry restore the scale and freeze the body again.
    /// </summary>
    private void Fall()
    {
        Transform.LocalScale *= 0.8f;
        Global.m_gameState = game_state.game_state_falid;
        var body = m_rigibody!;
        body.UseGravity = true;
        body.Mass = 1f;
        body.Constraints = RigidbodyConstraints.None;
        gameFaild();
        AudioManager.playAudio(AudioManager.m_commonPlayer!, "drop_water");
        if (m_waterEft is not null)
        {
            // Placed before it shows: the splash bursts where it stands when it is switched on.
            m_waterEft.Transform.Position = Transform.Position;
            m_waterEft.Transform.Rotation = Quaternion.Identity;
            m_waterEft.SetActive(true);
        }
    }
}
