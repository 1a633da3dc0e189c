using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Content;

/// <summary>
/// Builds a map template from its look and its level design: the root with the pool, the tile layer with one floor
/// piece per cell laid out column by column, the blocks and waves, the rolling dust, and water under the window.
/// </summary>
internal static class MapBuilder
{
    private const float FloorThickness = MapLayout.FloorTop * 2f;
    private const float WaterDepth = -0.45f;

    public static GameObject Build(GameEngine engine, MapStyle style, MapDesign design)
    {
        var root = new GameObject(style.TemplateName);
        var map = root.AddComponent<MapLayer>();
        var layer = BuildLayer(root, style, design);
        map.m_tileLayer = layer;
        map.m_runEft = Dust(style);
        map.m_runAudio = engine.Resources.Load<AudioClip>("audios/roll")
                         ?? throw new InvalidOperationException("The rolling sound \"audios/roll\" is not registered.");
        var logic = layer.GameObject.AddComponent<TileLayerLogic>();
        var pieces = FillLogic(logic, design, name => engine.Resources.Load<GameObject>(MapPieces.ResourceFolder + name)
                                                     ?? throw new InvalidOperationException($"The map piece \"{name}\" is not registered."));
        map.mPrefabsNeedCach = [.. SeedList(design, pieces), .. EffectSeeds(engine)];
        AddWater(root, layer, design, style);
        return root;
    }

    private static TileLayer BuildLayer(GameObject root, MapStyle style, MapDesign design)
    {
        var layerObject = new GameObject("layer");
        layerObject.Transform.SetParent(root.Transform, keepWorld: false);
        layerObject.Transform.LocalPosition = MapLayout.LayerOrigin(design.Columns);
        var layer = layerObject.AddComponent<TileLayer>();
        layer.m_tileNumX = design.Columns;
        layer.m_tileNumZ = design.Rows;
        layer.m_layerX = design.Columns * MapLayout.Cell;
        layer.m_layerZ = design.Rows * MapLayout.Cell;
        for (var x = 0; x < design.Columns; x++)
            for (var z = 0; z < design.Rows; z++)
            {
                var floor = new GameObject("floor");
                floor.Transform.SetParent(layerObject.Transform, keepWorld: false);
                floor.Transform.LocalPosition = new Vector3(x * MapLayout.Cell, 0f, z * MapLayout.Cell);
                floor.Transform.LocalScale = new Vector3(MapLayout.Cell, FloorThickness, MapLayout.Cell);
                var mr = floor.AddComponent<MeshRenderer>();
                mr.Texture = style.Floor;
                mr.Color = style.FloorTint * Shade(x, z);
                layer.m_tiles.Add(new Tile { m_X = MapLayout.Cell, m_Z = MapLayout.Cell, m_object = floor, m_idx_x = x, m_idx_z = z });
            }
        return layer;
    }

    // A faint, fixed brightness change per floor piece, so the floor does not look printed.
    private static Vector4 Shade(int x, int z)
    {
        var h = (uint)(x * 73856093) ^ (uint)(z * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        var k = 0.93f + (h % 1000) / 1000f * 0.07f;
        return new Vector4(k, k, k, 1f);
    }

    /// <summary>Turns the blocks and waves into the layer logic's records; returns the pieces they name.</summary>
    private static Dictionary<string, GameObject> FillLogic(TileLayerLogic logic, MapDesign design, Func<string, GameObject> piece)
    {
        var pieces = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        GameObject Piece(string name)
        {
            if (!pieces.TryGetValue(name, out var template)) pieces[name] = template = piece(name);
            return template;
        }

        for (var b = 0; b < design.Blocks.Count; b++)
        {
            var block = design.Blocks[b];
            var template = new tileTemplate { m_name = block.Name, m_idx = b };
            var records = new Dictionary<char, tileData>();
            for (var x = 0; x < design.Columns; x++)
                for (var z = 0; z < design.Rows; z++)
                {
                    var key = block.Grid[design.Rows - 1 - z][x];
                    var candidates = block.Legend[key];
                    if (candidates.Length == 0) continue;
                    if (!records.TryGetValue(key, out var record))
                    {
                        records[key] = record = new tileData
                        {
                            m_prefabs = Array.ConvertAll(candidates, c => c.Piece is null ? null : Piece(c.Piece)),
                            m_prefabRdm = Array.ConvertAll(candidates, c => c.Weight),
                            m_flag = key.ToString(),
                        };
                    }
                    template.AddData(z + x * design.Rows, record);
                }
            logic.m_templates.Add(template);
        }
        foreach (var wave in design.Waves)
        {
            logic.m_waveData.Add(new templateWaveData
            {
                m_idxs = wave.Candidates.Select(c => c.Block).ToArray(),
                m_random = wave.Candidates.Select(c => c.Weight).ToArray(),
            });
        }
        logic.m_loopWaveIdx = design.LoopWave;
        return pieces;
    }

    /// <summary>
    /// Seeds each placed piece with twice the most cells any one block may give it: the window spans two blocks,
    /// and collected coins wait a while before they return.
    /// </summary>
    private static MapLayer.prefabCachData[] SeedList(MapDesign design, Dictionary<string, GameObject> pieces)
    {
        var seeds = new List<MapLayer.prefabCachData>();
        foreach (var (name, template) in pieces)
        {
            if (name == "Empty") continue;
            var most = 0;
            foreach (var block in design.Blocks)
            {
                var cells = 0;
                for (var x = 0; x < design.Columns; x++)
                    for (var z = 0; z < design.Rows; z++)
                        if (Array.Exists(block.CellAt(x, z), c => c.Piece == name && c.Weight > 0)) cells++;
                most = Math.Max(most, cells);
            }
            seeds.Add(new MapLayer.prefabCachData { m_prefab = template, m_cachNum = 2 * most + 2 });
        }
        return seeds.ToArray();
    }

    // What hazards leave behind is taken from the pool too: without a queue of its own each one would be made anew
    // and destroyed again after its 1.7 s.
    private static readonly string[] EffectPaths = [CreatureCatalogue.ShotBlast, CreatureCatalogue.BatPoof, RoleCatalogue.CreatureDeathEffectPath];
    private const int EffectsSeeded = 3;

    private static IEnumerable<MapLayer.prefabCachData> EffectSeeds(GameEngine engine)
    {
        foreach (var path in EffectPaths)
        {
            var template = engine.Resources.Load<GameObject>(path) ?? throw new InvalidOperationException($"The effect \"{path}\" is not registered.");
            yield return new MapLayer.prefabCachData { m_prefab = template, m_cachNum = EffectsSeeded };
        }
    }

    private static GameObject Dust(MapStyle style)
    {
        var dust = new GameObject("runEft");
        var fx = dust.AddComponent<ParticleEffect>();
        fx.MaxParticles = 48;
        fx.Burst = 0;
        fx.Rate = 22f;
        fx.Looping = true;
        fx.LifetimeMin = 0.3f;
        fx.LifetimeMax = 0.6f;
        fx.SpeedMin = 0.3f;
        fx.SpeedMax = 0.8f;
        // The cube turns the trail so that its +z points back along the roll.
        fx.Direction = new Vector3(0f, 1f, 0.7f);
        fx.Spread = 0.5f;
        fx.Gravity = new Vector3(0f, -1.5f, 0f);
        fx.SizeStart = 0.07f;
        fx.SizeEnd = 0.02f;
        fx.ColorStart = style.Dust;
        fx.ColorEnd = style.Dust with { W = 0f };
        fx.Radius = 0.16f;
        return dust;
    }

    private static void AddWater(GameObject root, TileLayer layer, MapDesign design, MapStyle style)
    {
        var water = new GameObject("water");
        water.Transform.SetParent(root.Transform, keepWorld: false);
        water.Transform.LocalPosition = new Vector3(0f, WaterDepth, 0f);
        var follower = water.AddComponent<WaterFollower>();
        follower.Layer = layer;
        var size = follower.PieceSize;
        // Wide enough for the sides seen from behind the cube, deep enough to reach past the window's far edge.
        var across = (int)MathF.Ceiling((design.Columns * MapLayout.Cell + 12f) / size);
        var along = (int)MathF.Ceiling((design.Rows * MapLayout.Cell + 9f) / size);
        for (var i = 0; i < across; i++)
            for (var j = 0; j < along; j++)
            {
                var piece = new GameObject("water_piece");
                piece.Transform.SetParent(water.Transform, keepWorld: false);
                piece.Transform.LocalPosition = new Vector3((i - (across - 1) * 0.5f) * size, 0f, (j - (along - 1) * 0.5f + 1f) * size);
                piece.Transform.LocalScale = new Vector3(size, 0.05f, size);
                var mr = piece.AddComponent<MeshRenderer>();
                mr.Texture = "Textures/water";
                mr.Color = style.Water;
                // The surface drifts slowly toward the viewer and aside, so the sea is never still.
                mr.UvScroll = new Vector2(0.025f, -0.04f);
            }
    }
}
