using System.Numerics;
using TumbleCrate.Engine;

// replaced when the world track lands
public partial class MapLayer
{
    public TileLayer m_tileLayer = null!;
    private readonly List<GameObject> m_objeRecyleDelay = new();
    private readonly List<float> m_recyleDelayTime = new();

    // A pool without queues: every instance is new, every hand-back destroys.
    public GameObject getObject(GameObject prefab) => World.Instantiate(prefab);

    public void recycleObject(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        World.Destroy(obj);
    }

    public void recycleObject(GameObject obj, float delay)
    {
        m_objeRecyleDelay.Add(obj);
        m_recyleDelayTime.Add(delay);
    }

    protected override void OnUpdate()
    {
        for (var i = m_objeRecyleDelay.Count - 1; i >= 0; i--)
        {
            m_recyleDelayTime[i] -= World.Time.DeltaTime;
            if (m_recyleDelayTime[i] > 0) continue;
            recycleObject(m_objeRecyleDelay[i]);
            m_objeRecyleDelay.RemoveAt(i);
            m_recyleDelayTime.RemoveAt(i);
        }
    }
}

// replaced when the world track lands
public class TileLayer : Component
{
    // Without tiles every cell may be entered.
    public bool canMoveTo(Vector3 p) => true;
}
