using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Tweening;
using TumbleCrate.Engine.UI;

/// <summary>
/// A number display that counts up to a higher number over a short while and gives its frame a small bump when it
/// gets there, so a pickup or a reward is seen arriving (a coin flying to the display lands as it bumps); a lower
/// number (a purchase, a paid revive) shows at once.
/// The text is rebuilt only when the shown number changes.
/// </summary>
public class RollingNumber : Component
{
    public UiText m_text = null!;
    /// <summary>What bumps when the number rises: the display's frame, or the text itself when none is set.</summary>
    public Transform? m_bump;
    /// <summary>Seconds per unit counted, kept between <see cref="m_minSeconds"/> and <see cref="m_maxSeconds"/>.</summary>
    public float m_stepSeconds = 0.04f;
    public float m_minSeconds = 0.45f;
    public float m_maxSeconds = 0.8f;
    public float m_bumpScale = 1.18f;

    [NonSerialized] private int m_target;
    [NonSerialized] private float m_from;
    [NonSerialized] private float m_elapsed;
    [NonSerialized] private float m_seconds;
    [NonSerialized] private int m_shown;
    [NonSerialized] private bool m_hasShown;
    [NonSerialized] private Vector3 m_restScale;

    /// <summary>The number the display settles on.</summary>
    public int Target => m_target;

    public bool IsCounting => m_hasShown && m_shown != m_target;

    /// <summary>Counts to <paramref name="value"/>; the first number, and any lower one, shows at once.</summary>
    public void show(int value)
    {
        if (!m_hasShown || value < m_shown)
        {
            m_target = value;
            m_seconds = 0f;
            put(value);
            return;
        }
        if (value == m_target) return;
        m_from = m_shown;
        m_target = value;
        m_elapsed = 0f;
        m_seconds = Math.Clamp((value - m_shown) * m_stepSeconds, m_minSeconds, m_maxSeconds);
    }

    protected override void OnUpdate()
    {
        if (!IsCounting) return;
        m_elapsed += World.Time.DeltaTime;
        var t = MathF.Min(1f, m_elapsed / m_seconds);
        // Quick at first, easing into the final number.
        var eased = 1f - (1f - t) * (1f - t);
        var value = t >= 1f ? m_target : Math.Min(m_target, (int)(m_from + (m_target - m_from) * eased));
        put(value);
        if (value == m_target) bump();
    }

    private void bump()
    {
        var target = m_bump ?? m_text.Transform;
        if (!World.Tweens.IsTweening(target)) m_restScale = target.LocalScale;
        World.Tweens.Kill(target);
        target.LocalScale = m_restScale * m_bumpScale;
        World.Tweens.Scale(target, m_restScale, 0.25f).SetEase(Ease.OutBack);
    }

    private void put(int value)
    {
        if (m_hasShown && value == m_shown) return;
        m_hasShown = true;
        m_shown = value;
        m_text.Text = NumberText.Of(value);
    }
}
