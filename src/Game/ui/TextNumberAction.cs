using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

/// <summary>
/// Counts a number on a text from a start to an end at a constant rate over a duration, then shows the end number
/// and removes itself (the text stays). A creator sets the four design fields in the frame it adds the component;
/// they are read before its first frame step. Hiding the object mid-count and showing it again starts over.
/// </summary>
public class TextNumberAction : Component
{
    public int m_endNumber;
    public int m_startNumber;
    public float m_Duration;
    public UiText m_text = null!;
    public float m_timing;
    public float m_groupSpd;
    public bool m_isinit;

    // The text is rebuilt only when the shown number changes.
    [NonSerialized] private int m_shown;
    [NonSerialized] private bool m_hasShown;

    protected override void OnStart()
    {
        restart();
        m_isinit = true;
    }

    protected override void OnEnable()
    {
        if (m_isinit) restart();
    }

    protected override void OnUpdate()
    {
        m_timing += World.Time.DeltaTime;
        if (m_timing >= m_Duration)
        {
            show(m_endNumber);
            World.Destroy(this);
            return;
        }
        show((int)(m_startNumber + m_timing * m_groupSpd));
    }

    private void restart()
    {
        m_timing = 0;
        m_groupSpd = ((float)m_endNumber - m_startNumber) / m_Duration;
        m_hasShown = false;
    }

    private void show(int number)
    {
        if (m_hasShown && number == m_shown) return;
        m_hasShown = true;
        m_shown = number;
        m_text.Text = NumberText.Of(number);
    }
}
