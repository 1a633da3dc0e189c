using TumbleCrate.Engine;

/// <summary>
/// The blocks and waves of one tile layer: draws one block per wave and answers which content record applies to a
/// tile entering its wave. After the last wave play continues from <see cref="m_loopWaveIdx"/>, redrawing once a pass.
/// </summary>
public class TileLayerLogic : Component
{
    public List<tileTemplate> m_templates = new();
    public List<templateWaveData> m_waveData = new();
    public tileTemplate? m_curEditTemplate;
    public int m_loopWaveIdx;
    public TileLayer? m_layer;
    public List<int> m_templatesIdxInGame = new();
    public bool m_flushTempidx;
    public Tile? m_flushTile;

    protected override void OnCreate()
    {
        m_curEditTemplate = null;
        m_layer = GameObject.GetComponent<TileLayer>();
        gettemplatesIdxInGame();
    }

    /// <summary>Draws one block per wave: for wave k, the position in its candidates, or -1 when the draw found none.</summary>
    public void gettemplatesIdxInGame()
    {
        m_templatesIdxInGame.Clear();
        foreach (var wave in m_waveData)
        {
            var count = Math.Min(wave.m_idxs.Length, wave.m_random.Length);
            m_templatesIdxInGame.Add(WeightedDraw.Choose(wave.m_random.AsSpan(0, count), WeightedDraw.Roll(World.Random)));
        }
    }

    /// <summary>
    /// The record for <paramref name="tile"/> in the wave it is entering, or null. A tile past the last wave is put
    /// back to the loop wave; the first such tile of a pass redraws the blocks.
    /// </summary>
    public tileData? getTileData(Tile tile)
    {
        if (m_flushTempidx && tile == m_flushTile) m_flushTempidx = false;
        if (tile.m_curWaveIx >= m_waveData.Count)
        {
            tile.m_curWaveIx = m_loopWaveIdx;
            if (!m_flushTempidx)
            {
                m_flushTempidx = true;
                m_flushTile = tile;
                gettemplatesIdxInGame();
            }
        }
        var wave = tile.m_curWaveIx;
        var choice = m_templatesIdxInGame[wave];
        if (choice < 0) return null;
        var block = m_templates[m_waveData[wave].m_idxs[choice]];
        return block.getDataByTileId(tile.m_srcIdx_z + tile.m_srcIdx_x * m_layer!.m_tileNumZ);
    }
}
