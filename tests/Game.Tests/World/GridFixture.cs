using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.World;

/// <summary>Small maps built in code: a root with the pool, one tile layer of 0.5 cells, blocks and waves as given.</summary>
internal static class GridFixture
{
    public const float Cell = 0.5f;

    /// <summary>A content template: a unit box collider resting on its origin.</summary>
    public static GameObject Piece(string name, string tag = "Untagged")
    {
        var piece = new GameObject(name) { Tag = tag };
        var box = piece.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 0.6f, 1f);
        box.Center = new Vector3(0f, 0.3f, 0f);
        return piece;
    }

    public static readonly GameObject Empty = new("Empty");

    public static tileData Record(params (GameObject? Prefab, int Weight)[] candidates) => new()
    {
        m_prefabs = candidates.Select(c => c.Prefab).ToArray(),
        m_prefabRdm = candidates.Select(c => c.Weight).ToArray(),
    };

    /// <summary>A block with one record per listed cell.</summary>
    public static tileTemplate Block(int rows, params (int X, int Z, tileData Data)[] cells)
    {
        var block = new tileTemplate();
        foreach (var (x, z, data) in cells) block.AddData(z + x * rows, data);
        return block;
    }

    public static templateWaveData Wave(params (int Block, int Weight)[] candidates) => new()
    {
        m_idxs = candidates.Select(c => c.Block).ToArray(),
        m_random = candidates.Select(c => c.Weight).ToArray(),
    };

    public static GameObject MapTemplate(int cols, int rows, IEnumerable<tileTemplate> blocks, IEnumerable<templateWaveData> waves,
        int loop = 0, Vector3 layerAt = default, params MapLayer.prefabCachData[] seeds)
    {
        var root = new GameObject("map");
        var map = root.AddComponent<MapLayer>();
        map.mPrefabsNeedCach = seeds;
        map.m_runEft = new GameObject("runEft");

        var layerObject = new GameObject("layer");
        layerObject.Transform.SetParent(root.Transform);
        layerObject.Transform.LocalPosition = layerAt;
        var layer = layerObject.AddComponent<TileLayer>();
        var logic = layerObject.AddComponent<TileLayerLogic>();
        layer.m_tileNumX = cols;
        layer.m_tileNumZ = rows;
        logic.m_templates.AddRange(blocks);
        logic.m_waveData.AddRange(waves);
        logic.m_loopWaveIdx = loop;
        for (var x = 0; x < cols; x++)
            for (var z = 0; z < rows; z++)
            {
                var floor = new GameObject($"floor_{x}_{z}");
                floor.Transform.SetParent(layerObject.Transform);
                floor.Transform.LocalPosition = new Vector3(x * Cell, 0f, z * Cell);
                layer.m_tiles.Add(new Tile { m_X = Cell, m_Z = Cell, m_object = floor, m_idx_x = x, m_idx_z = z });
            }
        map.m_tileLayer = layer;
        return root;
    }

    /// <summary>Instantiates the template and steps one frame so that the layer makes its first fill.</summary>
    public static MapLayer Start(this GameHarness h, GameObject template)
    {
        h.Engine.Instantiate(template);
        h.Step();
        return Global.m_mapLayer!;
    }

    public static TileLayer Layer(this MapLayer map) => map.m_tileLayer;

    public static Tile TileAt(this TileLayer layer, int x, int z) => layer.m_tiles[z + x * layer.m_tileNumZ];

    /// <summary>World centre of the cell at column x, row z of the window as it stands.</summary>
    public static Vector3 CellCentre(this TileLayer layer, int x, int z) => layer.TileAt(x, z).getPos(default);

    public static MapLayer.prefabCachData Seeded(GameObject prefab, int count) => new() { m_prefab = prefab, m_cachNum = count };
}
