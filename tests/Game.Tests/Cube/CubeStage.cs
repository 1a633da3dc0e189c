using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Cube;

/// <summary>
/// The part of the game scene the cube plays in: the main camera with the shared audio player, the battle
/// view's effects and map list, a map, the steering panel over the whole screen, and the cube of a role at
/// the battle view's start cell.
/// </summary>
public sealed class CubeStage : IDisposable
{
    public static readonly Vector3 StartCell = new(3.5f, 0.35f, 1.5f);
    public static readonly Vector3 CameraStart = new(3.5f, 4.5f, -2.5f);
    public static readonly string[] MapPaths = ["Test/map_a", "Test/map_b", "Test/map_never"];

    public const int Columns = 9, Rows = 20;

    /// <summary>Column and row of the start cell in a fresh window.</summary>
    public const int StartColumn = 4, StartRow = 3;

    /// <summary>
    /// A stage on a map of <see cref="Columns"/> by <see cref="Rows"/> cells of 0.5 whose every wave shows
    /// <paramref name="cells"/>: (column, row, content) with content null for a hole; the rest is bare floor.
    /// </summary>
    public CubeStage(int role = 0, int seed = 1, params (int Column, int Row, GameObject? Content)[] cells)
    {
        H = new GameHarness(seed);
        var e = H.Engine;
        GameContent.Register(e);
        var rolling = e.Resources.Load<AudioClip>("audios/roll")!;
        foreach (var path in MapPaths) e.Resources.Register(path, MapTemplate(path[5..], rolling, cells));

        var cam = new GameObject("Main Camera");
        cam.Transform.Position = CameraStart;
        cam.Transform.EulerAngles = new Vector3(50, 0, 0);
        cam.AddComponent<Camera>();
        Player = cam.AddComponent<AudioPlayer>();
        Camera = e.Spawn(cam).Transform;
        AudioManager.m_commonPlayer = Player;

        var battle = BattleViewForTheCube(e);
        battle.m_mapPrefabs = MapPaths;
        battle.m_eftWater = e.Instantiate(Template(RoleCatalogue.WaterSplashPath));
        battle.m_deadEft = e.Instantiate(Template(RoleCatalogue.DeathEffectPath)).GetComponent<ParticleEffect>()!;
        BattleView.s_instance = battle;
        Battle = battle;

        e.Instantiate(Template(MapPaths[0]));
        battle.m_runEft = e.Instantiate(Global.m_mapLayer!.m_runEft!).Transform;

        Panel = SteeringPanel(e);
        CubeObject = e.Instantiate(Template(RoleCatalogue.Paths[role]));
        CubeObject.Transform.Position = StartCell;
        Cube = CubeObject.GetComponent<rotate>()!;
    }

    public GameHarness H { get; }
    public Transform Camera { get; }
    public AudioPlayer Player { get; }
    public BattleView Battle { get; }
    public GameObject Panel { get; }
    public GameObject CubeObject { get; }
    public rotate Cube { get; }

    public GameObject Template(string path) => H.Engine.Resources.Load<GameObject>(path) ?? throw new InvalidOperationException(path);

    public void Play() => Global.m_gameState = game_state.game_state_play;

    /// <summary>Steps frame by frame until the roll under way (or the next one) has ended; returns the frames taken.</summary>
    public int StepToRollEnd(int limit = 200)
    {
        var frames = 0;
        while (!Cube.m_beRolling && frames < limit) { H.Step(); frames++; }
        while (Cube.m_beRolling && frames < limit) { H.Step(); frames++; }
        Assert.True(frames < limit, "the cube should have finished a roll");
        return frames;
    }

    /// <summary>An object with a box collider standing on a cell, tagged and named as the grid's contents are.</summary>
    public GameObject Thing(string name, string tag, Vector3 at)
    {
        var o = new GameObject(name) { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        return H.Engine.Spawn(o);
    }

    /// <summary>A content template: a box collider resting on its origin.</summary>
    public static GameObject Piece(string name, string tag)
    {
        var piece = new GameObject(name) { Tag = tag };
        var box = piece.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.6f);
        box.Center = new Vector3(0, 0.3f, 0);
        return piece;
    }

    /// <summary>The window's tile at a column and row as it stands now.</summary>
    public Tile TileAt(int column, int row)
    {
        var layer = Global.m_mapLayer!.m_tileLayer;
        return layer.m_tiles[row + column * layer.m_tileNumZ];
    }

    // The layer lies so that the start cell is the centre column's fourth row.
    private static GameObject MapTemplate(string name, AudioClip rolling, (int Column, int Row, GameObject? Content)[] cells)
    {
        var root = new GameObject(name);
        var map = root.AddComponent<MapLayer>();
        map.m_runEft = new GameObject("runEft");
        map.m_runEft.AddComponent<ParticleEffect>().Looping = true;
        map.m_runAudio = rolling;

        var layerObject = new GameObject("layer");
        layerObject.Transform.SetParent(root.Transform);
        layerObject.Transform.LocalPosition = new Vector3(StartCell.X - StartColumn * 0.5f, 0, StartCell.Z - StartRow * 0.5f);
        var layer = layerObject.AddComponent<TileLayer>();
        layer.m_tileNumX = Columns;
        layer.m_tileNumZ = Rows;
        var block = new tileTemplate();
        foreach (var (column, row, content) in cells)
            block.AddData(row + column * Rows, new tileData { m_prefabs = [content], m_prefabRdm = [99] });
        var logic = layerObject.AddComponent<TileLayerLogic>();
        logic.m_templates.Add(block);
        logic.m_waveData.Add(new templateWaveData { m_idxs = [0], m_random = [99] });
        for (var x = 0; x < Columns; x++)
        for (var z = 0; z < Rows; z++)
        {
            var floor = new GameObject($"floor_{x}_{z}");
            floor.Transform.SetParent(layerObject.Transform);
            floor.Transform.LocalPosition = new Vector3(x * 0.5f, 0, z * 0.5f);
            layer.m_tiles.Add(new Tile { m_X = 0.5f, m_Z = 0.5f, m_object = floor, m_idx_x = x, m_idx_z = z });
        }
        map.m_tileLayer = layer;
        return root;
    }

    // The real battle view with the texts and panels the cube's flows reach (score, coins, the revive offer that
    // opens a second after a death). Its object stays inactive, so it never starts its menus or loads a map.
    private static BattleView BattleViewForTheCube(GameEngine e)
    {
        var root = new GameObject("BattleView");
        root.SetActive(false);
        root.AddComponent<RectTransform>();
        var battle = root.AddComponent<BattleView>();
        battle.m_scoreText = UiChild(root, "score").AddComponent<UiText>();
        battle.m_gloeText = UiChild(root, "gold").AddComponent<UiText>();
        battle.m_gameView = UiChild(root, "gameView");
        var offer = UiChild(battle.m_gameView, "Panel");
        UiChild(offer, "Image_gold");
        UiChild(offer, "Image_ads");
        battle.m_txtRelifeTime = UiChild(offer, "time").AddComponent<UiText>();
        UiChild(battle.m_gameView, "pausePanel");
        e.Spawn(root);
        return battle;
    }

    private static GameObject UiChild(GameObject parent, string name)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.AddComponent<RectTransform>();
        return o;
    }

    private static GameObject SteeringPanel(GameEngine e)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var panel = new GameObject("touchPanel");
        panel.Transform.SetParent(canvas.Transform, keepWorld: false);
        panel.AddComponent<RectTransform>().Stretch();
        panel.AddComponent<UiImage>().Color = Vector4.Zero;
        panel.AddComponent<touchPanel>();
        e.Spawn(canvas);
        return panel;
    }

    public void Dispose() => H.Dispose();
}
