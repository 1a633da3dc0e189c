/// <summary>
/// One block: content records for the tiles of one full grid, keyed by tile id
/// (starting row + starting column × rows). Where an id repeats, its first entry counts.
/// </summary>
[Serializable]
public class tileTemplate
{
    public string m_name = "default";
    public int m_idx;
    public List<tileData> m_datas = new();
    public List<int> m_dataIdxs = new();

    public bool ContainsKey(int id) => m_dataIdxs.Contains(id);

    public tileData? getDataByTileId(int id)
    {
        var at = m_dataIdxs.IndexOf(id);
        return at < 0 ? null : m_datas[at];
    }

    public void AddData(int id, tileData data)
    {
        m_dataIdxs.Add(id);
        m_datas.Add(data);
    }

    // The two editing operations leave a block unchanged for an id it does not list.
    public void RemoveByTileIdx(int id)
    {
        var at = m_dataIdxs.IndexOf(id);
        if (at < 0) return;
        m_dataIdxs.RemoveAt(at);
        m_datas.RemoveAt(at);
    }

    public void setData(int id, tileData data)
    {
        var at = m_dataIdxs.IndexOf(id);
        if (at >= 0) m_datas[at] = data;
    }
}
