/// <summary>One wave: candidate blocks (positions in the layer logic's block list) and their weights out of 99.</summary>
[Serializable]
public class templateWaveData
{
    public int[] m_idxs = [];
    public int[] m_random = [];
}
