/// <summary>Block-design data of the design tool: a group of tile objects.</summary>
[Serializable]
public class TileObjectDataGroup
{
    public List<TileObjectData> m_listTileObject = new();
}
