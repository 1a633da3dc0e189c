using System.Numerics;

public partial class MapLayer
{
    /// <summary>1 advances the window a row; 0 shifts it a column left; any other value a column right.</summary>
    public void changeTileIdx(int dir)
    {
        if (dir == 1) m_tileLayer.changeIdxVec();
        else if (dir == 0) m_tileLayer.changeIdLeft();
        else m_tileLayer.changeIdRight();
    }

    public bool canmoveTo(Vector3 pos) => m_tileLayer.canMoveTo(pos);

    public TileLayer? getPointLayer(Vector3 pos) => m_tileLayer.isPointInThisLayer(pos) ? m_tileLayer : null;

    /// <summary>True when a tile lies under the point and its floor piece is missing or inactive.</summary>
    public bool cheackDrop(Vector3 p)
    {
        var tile = m_tileLayer.getTilebyPos(p);
        return tile is not null && (tile.m_object is null || !tile.m_object.ActiveSelf);
    }
}
