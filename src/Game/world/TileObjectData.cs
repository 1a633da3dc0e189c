using TumbleCrate.Engine;

/// <summary>Block-design data of the design tool: a tile object and the templates that may replace it, with weights.</summary>
[Serializable]
public class TileObjectData
{
    public GameObject? m_tileObject;
    public List<GameObject> m_listPrefabs = new();
    public List<int> m_prefabRandom = new();
}
