using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Rendering;

/// <summary>
/// The component at the root of a map instance: the run's object pool and the router of grid queries.
/// Pool keys are template names; an instance finds its queue by its name up to the first "(".
/// </summary>
public partial class MapLayer : Component
{
    /// <summary>One entry of the seed list: a template and how many instances to make in advance.</summary>
    [Serializable]
    public struct prefabCachData
    {
        public GameObject m_prefab;
        public int m_cachNum;
    }

    public GameObject m_runEft = null!;
    public AudioClip m_runAudio = null!;
    public TileLayer m_tileLayer = null!;
    public Camera? m_mainCamera;
    public prefabCachData[] mPrefabsNeedCach = [];

    [NonSerialized] private readonly Dictionary<string, Queue<GameObject>> mPrefabPools = new(StringComparer.Ordinal);
    // What the queues hold, so that a hand-back of an object already queued is found without scanning its queue.
    [NonSerialized] private readonly HashSet<GameObject> m_queued = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] private readonly List<GameObject> m_objeRecyleDelay = new();
    [NonSerialized] private readonly List<float> m_recyleDelayTime = new();

    // Entries added in the current frame form the tail of the delay lists; they wait for the next frame's pass
    // even when the adder runs before this component in the frame.
    [NonSerialized] private long m_delayAddFrame = -1;
    [NonSerialized] private int m_delayAddCount;

    protected override void OnCreate()
    {
        Global.m_mapLayer = this;
        RunClock.Join(GameObject);
        TileLayer.m_LogicDataIdx = 0;
        Tile.m_frontIdx = 0;
        Tile.m_horizontalIdx = 0;
        mPrefabPools.Clear();
        m_queued.Clear();
        foreach (var entry in mPrefabsNeedCach)
            if (!ContainsPrefabs(entry.m_prefab.Name)) addPrefab(entry.m_prefab, entry.m_cachNum);
    }

    protected override void OnStart() => m_mainCamera = World.MainCamera;

    protected override void OnUpdate()
    {
        var dt = DeltaTime;
        var waiting = m_delayAddFrame == World.Time.FrameCount ? m_delayAddCount : 0;
        for (var i = m_objeRecyleDelay.Count - 1 - waiting; i >= 0; i--)
        {
            var left = m_recyleDelayTime[i] - dt;
            m_recyleDelayTime[i] = left;
            if (left > 0) continue;
            var obj = m_objeRecyleDelay[i];
            m_objeRecyleDelay.RemoveAt(i);
            m_recyleDelayTime.RemoveAt(i);
            recycleObject(obj);
        }
    }

    protected override void OnDestroy() => ClearCach();

    public bool ContainsPrefabs(string name) => mPrefabPools.ContainsKey(name);

    /// <summary>Number of instances waiting in the queue of <paramref name="name"/>; 0 when none is registered.</summary>
    public int QueuedCount(string name) => mPrefabPools.TryGetValue(name, out var q) ? q.Count : 0;

    public void addPrefab(GameObject prefab, int size)
    {
        if (!mPrefabPools.TryGetValue(prefab.Name, out var queue))
        {
            queue = new Queue<GameObject>(Math.Max(size, 0));
            mPrefabPools.Add(prefab.Name, queue);
        }
        for (var i = 0; i < size; i++)
        {
            var obj = Make(prefab);
            obj.SetActive(false);
            queue.Enqueue(obj);
            m_queued.Add(obj);
        }
    }

    /// <summary>
    /// An instance of <paramref name="prefab"/>: the oldest queued one (inactive, placed as it was handed back) or a
    /// new one, as the template is. Never activated, placed or parented here.
    /// </summary>
    public GameObject getObject(GameObject prefab)
    {
        if (!mPrefabPools.TryGetValue(prefab.Name, out var queue) || queue.Count == 0) return Make(prefab);
        var obj = queue.Dequeue();
        m_queued.Remove(obj);
        return obj;
    }

    // The pool's objects live at the top level but belong to the run: they stand still with it.
    private GameObject Make(GameObject prefab)
    {
        var obj = World.InstantiateRecyclable(prefab);
        obj.Clock = GameObject.RunningClock;
        return obj;
    }

    /// <summary>Hands an object back at once; one whose key has no queue is destroyed. Placement is kept.</summary>
    public void recycleObject(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        var name = obj.Name.AsSpan();
        var cut = name.IndexOf('(');
        // Looked up by span: handing back allocates no key string.
        if (!mPrefabPools.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(cut < 0 ? name : name[..cut], out var queue))
        {
            World.Destroy(obj);
            return;
        }
        World.Tweens.Kill(obj.Transform);
        obj.SetActive(false);
        if (m_queued.Add(obj)) queue.Enqueue(obj);
    }

    /// <summary>Hands an object back once <paramref name="delay"/> seconds of frame time have passed; until then it is left alone.</summary>
    public void recycleObject(GameObject obj, float delay)
    {
        var frame = Engine?.Time.FrameCount ?? 0;
        if (frame != m_delayAddFrame)
        {
            m_delayAddFrame = frame;
            m_delayAddCount = 0;
        }
        m_delayAddCount++;
        m_objeRecyleDelay.Add(obj);
        m_recyleDelayTime.Add(delay);
    }

    public void DeletePrefab(string name)
    {
        if (!mPrefabPools.TryGetValue(name, out var queue)) return;
        while (queue.Count > 0) Discard(queue.Dequeue());
        mPrefabPools.Remove(name);
    }

    /// <summary>Destroys every queued instance and empties the pool; objects that are out stay where they are.</summary>
    public void ClearCach()
    {
        foreach (var queue in mPrefabPools.Values)
            while (queue.Count > 0) Discard(queue.Dequeue());
        mPrefabPools.Clear();
        World.Resources.UnloadUnused();
    }

    private void Discard(GameObject queued)
    {
        m_queued.Remove(queued);
        World.Destroy(queued);
    }
}
