using System.Globalization;
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using zdyUI;

/// <summary>
/// The role shop: the roles in a carousel, the current one centred at full size and the others at 0.8, moved by
/// dragging (snapping to the nearest role on release) or one role per arrow press; a counter; and one action
/// button for the current role: buy, select or play. The battle view opens it by making its panel active (from
/// the main menu or over the results screen); it closes itself. Browsing moves the existing role objects only.
/// </summary>
public class ShopView : BaseUI, IPointerUpHandler, IDragHandler
{
    public const float MoveSeconds = 0.2f;
    public const float MinScale = 0.8f;

    public List<GameObject> m_roles = new();
    public UiText m_txt = null!;
    public UiText m_priceText = null!;
    public int m_curSelected;
    public UiButton m_buyBtn = null!;
    public UiButton m_playBtn = null!;
    public UiButton m_selectedBtn = null!;
    public float m_oftX = 260;
    public float m_maxX;
    public float m_minX;
    public float m_leftX;
    public float m_rightX;
    public bool m_isInit;

    /// <summary>A role index to show at the next opening; −1 for none.</summary>
    public static int m_targetIndex = -1;

    // A drag begun on one of the shop's buttons ends on that button, which takes the release: the carousel then
    // snaps once the pointer is up, as if the release had reached the panel.
    [NonSerialized] private bool m_dragging;
    [NonSerialized] private Action? m_updateBtn;

    /// <summary>Puts the class-level request back to its default, as in a fresh process.</summary>
    public static void ResetToClassDefaults() => m_targetIndex = -1;

    protected override void OnEnable()
    {
        if (m_isInit && m_targetIndex >= 0)
        {
            scollorTo(m_targetIndex);
            m_targetIndex = -1;
        }
        updateBtn();
    }

    protected override void OnStart()
    {
        m_curSelected = Global.m_curUsedRoldIdx;
        m_maxX = m_roles[^1].Transform.LocalPosition.X;
        m_minX = -m_maxX;
        m_leftX = -520;
        m_rightX = 520;
        if (m_targetIndex < 0) scollorTo(m_curSelected);
        else
        {
            scollorTo(m_targetIndex);
            m_targetIndex = -1;
        }
        m_isInit = true;
        updateBtn();
    }

    protected override void OnUpdate()
    {
        if (m_dragging && !World.Input.PointerHeld) snap();
    }

    /// <summary>Centres role <paramref name="idx"/> at once; an index outside the list does nothing.</summary>
    public void scollorTo(int idx)
    {
        if (idx < 0 || idx >= m_roles.Count) return;
        var a = m_roles[idx].Transform.LocalPosition.X;
        m_curSelected = idx;
        for (var i = 0; i < m_roles.Count; i++)
        {
            var t = m_roles[i].Transform;
            var p = t.LocalPosition;
            var x = wrap(p.X - a);
            t.LocalPosition = new Vector3(x, p.Y, 0);
            t.LocalScale = new Vector3(scaleAt(x));
        }
        showCounter();
    }

    /// <summary>
    /// Shifts every role by <paramref name="oftx"/>; a role passing a wrap limit jumps to the far side first and
    /// slides in from there. The buttons follow the first role's move.
    /// </summary>
    public void moveTo(float oftx, bool hastween)
    {
        var tweens = World.Tweens;
        for (var i = 0; i < m_roles.Count; i++)
        {
            var t = m_roles[i].Transform;
            var p = t.LocalPosition;
            var x = p.X + oftx;
            if (x > m_maxX)
            {
                t.LocalPosition = new Vector3(m_leftX, p.Y, p.Z);
                x = m_leftX + (x - m_maxX);
            }
            else if (x < m_minX)
            {
                t.LocalPosition = new Vector3(m_rightX, p.Y, p.Z);
                x = m_rightX + (x - m_minX);
            }
            var to = new Vector3(x, p.Y, p.Z);
            if (hastween)
            {
                var move = tweens.MoveLocal(t, to, MoveSeconds);
                if (i == 0) move.OnComplete(m_updateBtn ??= updateBtn);
            }
            else
            {
                t.LocalPosition = to;
                if (i == 0) updateBtn();
            }
            tweens.Scale(t, new Vector3(scaleAt(x)), MoveSeconds);
        }
    }

    // The roles follow the pointer at once; the current role, the counter and the buttons wait for the release.
    public void OnDrag(PointerEvent e)
    {
        m_dragging = true;
        var d = e.Delta.X;
        for (var i = 0; i < m_roles.Count; i++)
        {
            var t = m_roles[i].Transform;
            // A snap still under way would pull the role back.
            World.Tweens.Kill(t);
            var p = t.LocalPosition;
            var x = wrap(p.X + d);
            t.LocalPosition = new Vector3(x, p.Y, 0);
            t.LocalScale = new Vector3(scaleAt(x));
        }
    }

    public void OnPointerUp(PointerEvent e) => snap();

    /// <summary>The next role: the carousel moves one place left.</summary>
    public void keyLeft()
    {
        if (isMoving) return;
        moveTo(-m_oftX, true);
        m_curSelected = m_curSelected + 1 >= m_roles.Count ? 0 : m_curSelected + 1;
        showCounter();
        playClick();
    }

    /// <summary>The previous role: the carousel moves one place right.</summary>
    public void keyRight()
    {
        if (isMoving) return;
        moveTo(m_oftX, true);
        m_curSelected = m_curSelected - 1 < 0 ? m_roles.Count - 1 : m_curSelected - 1;
        showCounter();
        playClick();
    }

    /// <summary>One action for the current role: buy it, choose it, or play with it.</summary>
    public void updateBtn()
    {
        var i = m_curSelected;
        if ((Global.m_roles & (1 << i)) != 0)
        {
            var inUse = i == Global.m_curUsedRoldIdx;
            m_selectedBtn.GameObject.SetActive(!inUse);
            m_playBtn.GameObject.SetActive(inUse);
            m_buyBtn.GameObject.SetActive(false);
            return;
        }
        m_priceText.Text = NumberText.Of(Global.getRolePrice(i));
        m_buyBtn.GameObject.SetActive(true);
        m_playBtn.GameObject.SetActive(false);
        m_selectedBtn.GameObject.SetActive(false);
    }

    /// <summary>Buys the current role with coins (the balance equal to the price is enough); it is not chosen yet.</summary>
    public void keyBuy()
    {
        playClick();
        var price = Global.getRolePrice(m_curSelected);
        var battle = BattleView.s_instance!;
        if (Global.Gold < price)
        {
            battle.showMsg("need more gold!");
            return;
        }
        androidMethd.onEvent("buy_role", "param," + m_curSelected.ToString(CultureInfo.InvariantCulture));
        Global.m_roles |= 1 << m_curSelected;
        Global.addGold(-price);
        battle.updateGold();
        Global.saveData();
        updateBtn();
        battle.m_feedback.celebrate();
    }

    /// <summary>
    /// Chooses the current role for the next run. Over the results screen the run is over: the game goes back to
    /// the main menu first. The choice reaches the store with the next save.
    /// </summary>
    public void keySelected()
    {
        var battle = BattleView.s_instance!;
        if (battle.m_faildPanel.ActiveSelf)
        {
            battle.m_faildPanel.SetActive(false);
            battle.backToMenu();
        }
        Global.m_curUsedRoldIdx = m_curSelected;
        battle.loadRole();
        updateBtn();
        playClick();
    }

    /// <summary>Free coins for a rewarded video, at most ten a day; the battle view pays them out.</summary>
    public void keyVedio()
    {
        var battle = BattleView.s_instance!;
        if (battle.videoLimitReached()) return;
        sendScreenEvent("keyVedioAds_shop");
        playClick();
        if (battle.showVideo()) return;
        sendScreenEvent("adsfailed_shop");
        androidMethd.showMobileToast(BattleView.FetchAdsFailed);
    }

    /// <summary>Starts a run: a new one over the results screen, else from the main menu; the shop closes.</summary>
    public void keyPlay()
    {
        var battle = BattleView.s_instance!;
        if (battle.m_faildPanel.ActiveSelf) battle.keyRetry();
        else battle.keyStart();
        GameObject.SetActive(false);
    }

    /// <summary>Closes the shop; the carousel stays where it was for the next opening.</summary>
    public void keyExit()
    {
        playClick();
        GameObject.SetActive(false);
    }

    private bool isMoving => World.Tweens.IsTweening(m_roles[0].Transform);

    // The nearest role to the centre becomes current; among equally near ones, the earliest in the list.
    private void snap()
    {
        m_dragging = false;
        var best = 100000f;
        var nearest = 0;
        for (var i = 0; i < m_roles.Count; i++)
        {
            var d = MathF.Abs(m_roles[i].Transform.LocalPosition.X);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        m_curSelected = nearest;
        moveTo(-m_roles[nearest].Transform.LocalPosition.X, true);
        showCounter();
    }

    private float wrap(float x)
    {
        if (x > m_maxX) return m_leftX + (x - m_maxX);
        if (x < m_minX) return m_rightX + (x - m_minX);
        return x;
    }

    private float scaleAt(float x)
    {
        var s = (m_oftX - MathF.Min(MathF.Abs(x), m_oftX)) / m_oftX;
        return s < MinScale ? MinScale : s;
    }

    private void showCounter() =>
        m_txt.Text = (m_curSelected + 1).ToString(CultureInfo.InvariantCulture) + "/" + m_roles.Count.ToString(CultureInfo.InvariantCulture);

}
