using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;

/// <summary>
/// The window of tiles under the cube, <see cref="m_tileNumX"/> columns by <see cref="m_tileNumZ"/> rows, listed column
/// by column (column x, row z at z + x × rows). Advancing lifts the rear row to the front and refills it; a column
/// shift carries the far column to the near side with its contents. Position queries take the floor piece of list
/// position 0 as origin.
/// </summary>
public class TileLayer : Component
{
    /// <summary>Reset when a map is created; nothing reads it during play.</summary>
    public static int m_LogicDataIdx;

    public int m_tileNumX;
    public int m_tileNumZ;
    public float m_layerX;
    public float m_layerZ;
    public List<Tile> m_tiles = new();
    public MapLayer? m_map;
    public TileLayerLogic? m_tll;

    protected override void OnStart() => flushData();

    /// <summary>First fill: records each tile's starting place and fills it for wave 0. A tile without a record keeps its design state.</summary>
    public void flushData()
    {
        m_map ??= Transform.Parent?.GameObject.GetComponent<MapLayer>();
        m_tll = GameObject.GetComponent<TileLayerLogic>();
        foreach (var tile in m_tiles)
        {
            tile.m_srcIdx_x = tile.m_idx_x;
            tile.m_srcIdx_z = tile.m_idx_z;
            tile.flushData(m_tll!.getTileData(tile));
        }
    }

    private Tile At(int x, int z) => m_tiles[z + x * m_tileNumZ];

    private void Put(Tile tile, int x, int z)
    {
        m_tiles[z + x * m_tileNumZ] = tile;
        tile.m_idx_x = x;
        tile.m_idx_z = z;
    }

    /// <summary>Advances the window one row: each column's rear tile moves ahead of the front row and is refilled for its next wave.</summary>
    public void changeIdxVec()
    {
        Tile.m_frontIdx++;
        if (m_tileNumX <= 0) return;
        var origin = Transform.Position;
        var front = m_tileNumZ - 1;
        for (var x = 0; x < m_tileNumX; x++)
        {
            var rear = At(x, 0);
            for (var z = 0; z < front; z++) Put(At(x, z + 1), x, z);
            Put(rear, x, front);
            rear.resetPosVertical(origin);
            rear.m_curWaveIx++;
            if (rear.m_gameObject is not null)
            {
                m_map!.recycleObject(rear.m_gameObject);
                rear.m_gameObject = null;
            }
            rear.m_object?.SetActive(true);
            rear.flushData(m_tll!.getTileData(rear));
        }
    }

    /// <summary>Shifts the window one column left: the rightmost tile of each row moves to the left edge, contents and all.</summary>
    public void changeIdLeft()
    {
        Tile.m_horizontalIdx--;
        if (m_tileNumX <= 0) return;
        var origin = Transform.Position;
        var last = m_tileNumX - 1;
        for (var z = 0; z < m_tileNumZ; z++)
        {
            var moved = At(last, z);
            for (var x = last; x >= 1; x--) Put(At(x - 1, z), x, z);
            Put(moved, 0, z);
            moved.resetPosHorizontal(origin);
            carriedRound(moved);
        }
    }

    /// <summary>Shifts the window one column right: the leftmost tile of each row moves to the right edge, contents and all.</summary>
    public void changeIdRight()
    {
        Tile.m_horizontalIdx++;
        if (m_tileNumX <= 0) return;
        var origin = Transform.Position;
        var last = m_tileNumX - 1;
        for (var z = 0; z < m_tileNumZ; z++)
        {
            var moved = At(0, z);
            for (var x = 0; x < last; x++) Put(At(x + 1, z), x, z);
            Put(moved, last, z);
            moved.resetPosHorizontal(origin);
            carriedRound(moved);
        }
    }

    // Where the window places a creature decides whether the player has seen it: carried round, it is out of sight.
    private static void carriedRound(Tile tile)
    {
        if (tile.m_gameObject is { IsDestroyed: false, ActiveSelf: true } content) content.GetComponent<monster>()?.carriedRound();
    }

    private Vector3 Origin => m_tiles[0].m_object!.Transform.Position;

    /// <summary>The point lies on the window's area, half a tile beyond the outer tile centres included; y is ignored.</summary>
    public bool isPointInThisLayer(Vector3 p)
    {
        var o = Origin;
        var f = m_tiles[^1].m_object!.Transform.Position;
        var halfX = m_tiles[0].m_X / 2;
        var halfZ = m_tiles[0].m_Z / 2;
        return o.X - halfX <= p.X && p.X <= f.X + halfX && o.Z - halfZ <= p.Z && p.Z <= f.Z + halfZ;
    }

    /// <summary>Column and row under the point, truncated toward zero and unchecked.</summary>
    public void getTleIdxByPos(Vector3 p, out int id_x, out int id_z)
    {
        var o = Origin;
        id_x = (int)((p.X - o.X) / m_tiles[0].m_X + 0.5f);
        id_z = (int)((p.Z - o.Z) / m_tiles[0].m_Z + 0.5f);
    }

    public Tile? getTilebyPos(Vector3 pos)
    {
        if (!isPointInThisLayer(pos)) return null;
        getTleIdxByPos(pos, out var x, out var z);
        if (x >= m_tileNumX || z >= m_tileNumZ) return null;
        return At(x, z);
    }

    /// <summary>
    /// The cell at the point may be entered: it lies in the window and holds nothing (or content that was destroyed
    /// meanwhile), nothing active, or a creature, a coin or a trap. The floor is not considered.
    /// </summary>
    public bool canMoveTo(Vector3 p)
    {
        getTleIdxByPos(p, out var x, out var z);
        if (x < 0 || x >= m_tileNumX || z < 0 || z >= m_tileNumZ) return false;
        var content = At(x, z).m_gameObject;
        return content is null || content.IsDestroyed || !content.ActiveSelf ||
               content.CompareTag("monster") || content.CompareTag("gold") || content.CompareTag("trap");
    }

    /// <summary>The point shows inside the shared screen rectangle of the shared main camera.</summary>
    public bool isInCamera(Vector3 p)
    {
        var s = Global.m_mainCamera!.WorldToScreenPoint(p);
        return Global.m_screenRect.Contains(new Vector2(s.X, s.Y));
    }

    public float getMaxScreenX(Camera c) => ScreenOf(c, m_tiles.Count - 1).X;
    public float getMinScreenX(Camera c) => ScreenOf(c, 0).X;
    public float getMaxScreenY(Camera c) => ScreenOf(c, m_tileNumZ - 1).Y;
    public float getMinScreenY(Camera c) => ScreenOf(c, 0).Y;

    private Vector3 ScreenOf(Camera c, int listPosition) => c.WorldToScreenPoint(m_tiles[listPosition].m_object!.Transform.Position);
}
