using TumbleCrate.Engine;

/// <summary>The content choices of one tile in one block.</summary>
[Serializable]
public class tileData
{
    /// <summary>Candidates; null stands for a hole, an object named "Empty" for bare floor.</summary>
    public GameObject?[] m_prefabs = [];

    /// <summary>Weight of the candidate at the same position, in points out of 99.</summary>
    public int[] m_prefabRdm = [];

    /// <summary>A label for the designer.</summary>
    public string m_flag = "";
}
