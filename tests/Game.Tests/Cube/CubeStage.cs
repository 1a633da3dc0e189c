using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Cube;

/// <summary>
/// The game scene with the cube at its start, on test maps of <see cref="Columns"/> by <see cref="Rows"/> cells
/// of 0.5 in place of the shipped ones, once the splash logos have gone: the battle view has built the map, the
/// rolling effect and the cube of the chosen role.
/// </summary>
public sealed class CubeStage : IDisposable
{
    public static readonly Vector3 StartCell = BattleView.RoleStart;

    public const int Columns = 9, Rows = 20;

    /// <summary>Column and row of the start cell in a fresh window.</summary>
    public const int StartColumn = 4, StartRow = 3;

    /// <summary>
    /// A stage whose maps show <paramref name="cells"/> in every wave: (column, row, content) with content null
    /// for a hole; the rest is bare floor.
    /// </summary>
    public CubeStage(int role = 0, int seed = 1, params (int Column, int Row, GameObject? Content)[] cells)
    {
        H = new GameHarness(seed);
        var e = H.Engine;
        GameContent.Register(e);
        var rolling = e.Resources.Load<AudioClip>("audios/roll")!;
        foreach (var path in MapCatalogue.Paths) e.Resources.Register(path, MapTemplate(MapName(path), rolling, cells));
        // Saved progress as the start-up reads it: the chosen role, and the teaching picture dismissed before,
        // so that start begins the run at once.
        H.Preferences.SetInt("roles2", role);
        H.Preferences.SetInt("isteach", 1);
        e.LoadSceneNow(LogoView.GameScene);
        // The splash logos lie over the screen, taking every press, for their first two seconds.
        H.StepSeconds(2.1f);

        Battle = BattleView.s_instance!;
        Camera = e.MainCamera!.Transform;
        CameraStart = Camera.Position;
        Panel = Battle.m_gameView.Transform.Find("touchPanel")!.GameObject;
        CubeObject = Global.m_role!;
        Cube = CubeObject.GetComponent<rotate>()!;
    }

    public GameHarness H { get; }
    public Transform Camera { get; }
    public Vector3 CameraStart { get; }
    public BattleView Battle { get; }
    public GameObject Panel { get; }
    public GameObject CubeObject { get; }
    public rotate Cube { get; }

    /// <summary>The sounds played so far, without the music and the buttons' clicks.</summary>
    public IEnumerable<string> Sounds => H.Played.Where(c => c is not ("music" or "Click"));

    public static string MapName(string path) => path[(path.LastIndexOf('/') + 1)..];

    public GameObject Template(string path) => H.Engine.Resources.Load<GameObject>(path) ?? throw new InvalidOperationException(path);

    /// <summary>The start button: the run begins and the in-run view with the steering panel shows.</summary>
    public void Play() => Battle.keyStart();

    /// <summary>What the screens do to reset the cube: show it, retry, and park the chaser far behind.</summary>
    public void Retry()
    {
        CubeObject.SetActive(true);
        Cube.retry();
        var chaser = Global.m_bigSnake!.Transform;
        chaser.Position = chaser.Position with { Z = BattleView.ParkedChaserZ };
    }

    /// <summary>
    /// What the battle view's revive does around the cube's own part: the grid's contents go back to the pool,
    /// every hole is floored, and the cube stands on its cell again, unturned, in play.
    /// </summary>
    public void Revive()
    {
        var map = Global.m_mapLayer!;
        foreach (var tile in map.m_tileLayer.m_tiles)
        {
            if (tile.m_gameObject is { ActiveSelf: true } content) map.recycleObject(content);
            if (tile.m_object is { ActiveSelf: false } floor) floor.SetActive(true);
        }
        var t = CubeObject.Transform;
        t.Position = t.Position with { Y = 0.35f };
        t.Rotation = Quaternion.Identity;
        Global.m_gameState = game_state.game_state_play;
        CubeObject.SetActive(true);
        Cube.relife();
    }

    /// <summary>The in-run view with the steering panel, without starting the run.</summary>
    public void ShowGameView() => Battle.m_gameView.SetActive(true);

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

    public void Dispose() => H.Dispose();
}
