using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;

// What ends or restarts a run from the cube's side: contacts by tag, death, revive in place and retry on a
// fresh map.
public partial class rotate
{
    protected override void OnContactBegin(in Contact contact)
    {
        var other = contact.OtherObject;
        if (!other.ActiveInHierarchy || !GameObject.ActiveInHierarchy) return;
        if (Global.m_gameState is game_state.game_state_falid or game_state.game_state_end) return;
        // A paused run is not lost: a shot still in flight or a creature's move finishing passes the cube by.
        if (Global.m_gameState == game_state.game_state_pause && !other.CompareTag("gold")) return;

        if (other.CompareTag("monster")) TouchCreature(other);
        else if (other.CompareTag("trap")) TouchTrap();
        else if (other.CompareTag("gold")) TouchCoin(other);
    }

    private void TouchCreature(GameObject creature)
    {
        World.Outside().Runs?.Died(DeathCause.Creature);
        Die();
        Global.m_gameState = game_state.game_state_falid;
        var map = Global.m_mapLayer!;
        var at = creature.Transform.Position;
        var effect = map.getObject(m_monsetrDeadEft!);
        effect.Transform.Position = new Vector3(at.X, 1.0f, at.Z);
        effect.SetActive(true);
        map.recycleObject(creature);
        map.recycleObject(effect, 1.7f);
        AudioManager.playAudio(AudioManager.m_commonPlayer!, "die");
        gameFaild();
    }

    private void TouchTrap()
    {
        World.Outside().Runs?.Died(DeathCause.Trap);
        Die();
        Global.m_gameState = game_state.game_state_falid;
        AudioManager.playAudio(AudioManager.m_commonPlayer!, "die");
        gameFaild();
    }

    private static void TouchCoin(GameObject coin)
    {
        if (coin.Transform.ChildCount > 0) coin.Transform.GetChild(0).GameObject.GetComponent<Animator>()?.Play();
        var (value, sound) = CoinKind(coin.Name);
        AudioManager.playAudio(AudioManager.m_commonPlayer!, sound);
        BattleView.s_instance!.m_feedback.coinPicked(coin.Transform.Position + CoinLift, CoinPicture(value));
        Global.addGold(value);
        BattleView.s_instance!.updateGold();
        // Handed back later so that its pick-up animation can play where it lies.
        Global.m_mapLayer!.recycleObject(coin, 1.0f);
    }

    private static readonly Vector3 CoinLift = new(0f, 0.3f, 0f);

    /// <summary>The picture of a coin of <paramref name="value"/>, as the balance shows coins.</summary>
    internal static string CoinPicture(int value) => value switch
    {
        1 => "UITexture/coin_copper",
        2 => "UITexture/coin_silver",
        _ => "UITexture/coin",
    };

    /// <summary>Value in coins and pick-up sound of a coin, told apart by its name.</summary>
    internal static (int Value, string Sound) CoinKind(string name)
    {
        if (name.Contains("GOLD_3", StringComparison.Ordinal)) return (1, "coin_copper");
        if (name.Contains("GOLD_2", StringComparison.Ordinal)) return (2, "coin_sliver");
        return (4, "coin_gold");
    }

    // The death effect takes the cube's place; the cube and its rolling trail disappear.
    private void Die()
    {
        var pos = Transform.Position;
        if (m_deadEft is not null)
        {
            // Placed before it shows: the burst starts where the effect stands when it is switched on.
            m_deadEft.Transform.Position = new Vector3(pos.X, 1.0f, pos.Z);
            m_deadEft.GameObject.SetActive(true);
        }
        GameObject.SetActive(false);
        m_runEft?.GameObject.SetActive(false);
    }

    /// <summary>Hands the run over to the failure flow.</summary>
    public void gameFaild() => BattleView.s_instance!.showFaild();

    /// <summary>The chaser's capture: the cube's death without a state change (the chaser has set it).</summary>
    public void roleDie()
    {
        Die();
        AudioManager.playAudio(AudioManager.m_commonPlayer!, "die");
    }

    /// <summary>
    /// Makes the cube playable again where it died. The caller has already put it back on its cell and set
    /// play; the roll fields stay, so a roll cut short by death finishes once play resumes.
    /// </summary>
    public void relife()
    {
        m_scrollZ = true;
        Freeze();
        m_movequeue.Clear();
        m_runEft?.GameObject.SetActive(true);
        m_deadEft?.GameObject.SetActive(false);
        m_waterEft?.SetActive(false);
        Transform.LocalScale = m_srcScale;
    }

    /// <summary>Puts the cube back at its start with empty steering, on a freshly built map, and sets play.</summary>
    public void retry()
    {
        m_scrollZ = false;
        Transform.LocalScale = m_srcScale;
        Transform.Position = m_srcPos;
        m_movequeue.Clear();
        Transform.Rotation = Quaternion.Identity;
        m_waterEft?.SetActive(false);
        var pos = Transform.Position;
        var cam = m_camera!;
        cam.Position = new Vector3(pos.X - voft.X, cam.Position.Y, pos.Z - voft.Z);
        m_nextPos = pos;
        m_moveDir = moveDir.moveDir_front;
        m_totalRotation = 0f;
        m_beRolling = false;
        m_startRotate = false;
        m_runEft?.GameObject.SetActive(true);
        m_deadEft?.GameObject.SetActive(false);
        Global.m_gameState = game_state.game_state_play;

        World.Destroy(Global.m_mapLayer!.GameObject);
        var battle = BattleView.s_instance!;
        battle.makeMap();

        if (m_runEft is not null) World.Destroy(m_runEft.GameObject);
        var trail = World.InstantiateRecyclable(Global.m_mapLayer!.m_runEft!).Transform;
        RunClock.Join(trail.GameObject);
        battle.m_runEft = trail;
        m_runEft = trail;
        Freeze();
    }

    // During play only this component moves the cube.
    private void Freeze()
    {
        var body = m_rigibody!;
        body.Constraints = RigidbodyConstraints.FreezeAll;
        body.UseGravity = false;
    }
}
