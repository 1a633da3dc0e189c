using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;

/// <summary>
/// One cell of the tile window: its floor piece (inactive means a hole), the content placed on it from the pool,
/// its place in the window and at the first fill, and the wave whose content it shows.
/// </summary>
[Serializable]
public class Tile
{
    /// <summary>Rows the window has advanced since the map was created.</summary>
    public static int m_frontIdx;

    /// <summary>Columns the window has shifted since the map was created, right positive.</summary>
    public static int m_horizontalIdx;

    public float m_X;
    public float m_Z;
    public GameObject? m_object;
    public GameObject? m_gameObject;
    public bool m_isnone;
    public int m_idx_x;
    public int m_idx_z;
    public int m_curWaveIx;
    public int m_loopWaveIdx = 1;
    public int m_srcIdx_x;
    public int m_srcIdx_z;

    /// <summary>
    /// Fills the tile from a content record: a drawn hole takes the floor away, "Empty" leaves bare floor, any other
    /// candidate is taken from the pool and stood on the floor. No record, or a draw that finds no candidate, changes nothing.
    /// </summary>
    public void flushData(tileData? td)
    {
        if (td is null) return;
        var map = Global.m_mapLayer!;
        var count = Math.Min(td.m_prefabRdm.Length, td.m_prefabs.Length);
        var chosen = WeightedDraw.Choose(td.m_prefabRdm.AsSpan(0, count), WeightedDraw.Roll(map.Engine!.Random));
        if (chosen < 0) return;
        var floor = m_object!;
        var prefab = td.m_prefabs[chosen];
        if (prefab is null)
        {
            floor.SetActive(false);
            m_isnone = true;
            return;
        }
        floor.SetActive(true);
        m_isnone = false;
        if (prefab.Name == "Empty") return;

        var obj = map.getObject(prefab);
        obj.SetActive(true);
        var t = obj.Transform;
        t.SetParent(floor.Transform.Parent);
        t.LocalScale = new Vector3(0.5f);
        // Rests the bottom of the box at 0.1 for an unrotated instance under an unscaled parent.
        var box = obj.GetComponent<BoxCollider>()!;
        var at = floor.Transform.Position;
        t.Position = new Vector3(at.X, (box.Size.Y * 0.5f - box.Center.Y) * 0.5f + 0.1f, at.Z);
        m_gameObject = obj;
    }

    /// <summary>Moves the floor piece to its row; the content is not moved (the row advance hands it back first).</summary>
    public void resetPosVertical(Vector3 p)
    {
        if (m_object is null) return;
        var t = m_object.Transform;
        var at = t.Position;
        t.Position = new Vector3(at.X, at.Y, p.Z + m_idx_z * m_Z + m_frontIdx * m_Z);
    }

    /// <summary>Moves the floor piece to its column and carries the content along by the same amount.</summary>
    public void resetPosHorizontal(Vector3 p)
    {
        if (m_object is null) return;
        var t = m_object.Transform;
        var at = t.Position;
        var x = p.X + m_idx_x * m_X + m_horizontalIdx * m_X;
        t.Position = new Vector3(x, at.Y, at.Z);
        if (m_gameObject is null) return;
        var content = m_gameObject.Transform;
        var c = content.Position;
        content.Position = new Vector3(c.X + (x - at.X), c.Y, c.Z);
    }

    /// <summary>The floor piece's world position; the argument is not used.</summary>
    public Vector3 getPos(Vector3 posParent) => m_object!.Transform.Position;

    public void plusWaveIdx() => m_curWaveIx++;
}
