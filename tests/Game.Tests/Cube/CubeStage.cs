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

    public CubeStage(int role = 0, int seed = 1)
    {
        H = new GameHarness(seed);
        var e = H.Engine;
        GameContent.Register(e);
        foreach (var path in MapPaths) e.Resources.Register(path, MapTemplate(path[5..]));

        var cam = new GameObject("Main Camera");
        cam.Transform.Position = CameraStart;
        cam.Transform.EulerAngles = new Vector3(50, 0, 0);
        cam.AddComponent<Camera>();
        Player = cam.AddComponent<AudioPlayer>();
        Camera = e.Spawn(cam).Transform;
        AudioManager.m_commonPlayer = Player;

        var battle = e.CreateObject("BattleView").AddComponent<BattleView>();
        battle.m_mapPrefabs = MapPaths;
        battle.m_eftWater = e.Instantiate(Template(RoleCatalogue.WaterSplashPath));
        battle.m_deadEft = e.Instantiate(Template(RoleCatalogue.DeathEffectPath)).GetComponent<ParticleEffect>();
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

    private static GameObject MapTemplate(string name)
    {
        var map = new GameObject(name);
        var layer = map.AddComponent<MapLayer>();
        layer.m_runEft = CubeEffects.Run();
        map.AddComponent<MapRegistrar>();
        return map;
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

/// <summary>Makes a test map the live map as it is created, as the map component itself does in the game.</summary>
public sealed class MapRegistrar : Component
{
    protected override void OnCreate() => Global.m_mapLayer = GameObject.GetComponent<MapLayer>();
}
