using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.UI;
using static TumbleCrate.Content.UiKit;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    public const string MusicClip = "audios/music";

    private static readonly Vector4 Sky = new(0.53f, 0.8f, 0.95f, 1f);

    private static void RegisterGameScene(GameEngine engine) => engine.Scenes.Register(LogoView.GameScene, BuildGameScene);

    // Root order is creation order: the camera registers the shared player and the video client exists before
    // the battle view, whose creation uses both.
    private static void BuildGameScene(GameEngine engine)
    {
        engine.Spawn(SceneWiring.Wired(MainCameraObject(engine)));
        engine.Spawn(SceneWiring.Wired(ChaserObject()));
        var waterSplash = engine.Instantiate(Template(engine, RoleCatalogue.WaterSplashPath));
        var deathEffect = engine.Instantiate(Template(engine, RoleCatalogue.DeathEffectPath));
        RunClock.Join(waterSplash);
        RunClock.Join(deathEffect);
        engine.Spawn(SceneWiring.Wired(VideoAdObject()));

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(Screen.LogicalWidth, Screen.LogicalHeight);
        canvas.AddComponent<Canvas>();
        var root = Layer(canvas, "BattleView");
        var view = root.AddComponent<BattleView>();
        view.m_mapPrefabs = [.. MapCatalogue.Paths];
        view.m_rolePrefabs = [.. RoleCatalogue.Paths];
        view.m_rolePrices = [.. RoleCatalogue.Prices];
        view.m_eftWater = waterSplash;
        view.m_deadEft = deathEffect.GetComponentInChildren<ParticleEffect>()!;

        // Hierarchy order is draw order: views, then overlays, then the splash logos on top of everything.
        BuildMainMenu(root, view);
        BuildInRunView(root, view);
        BuildResults(root, view);
        BuildSettings(root, view);
        BuildShop(root, view);
        BuildCoinBar(root, view);
        BuildRewardPopup(root, view);
        BuildRatePrompt(root, view);
        BuildTeaching(root, view);
        BuildQuitDialog(root, view);
        BuildFeedback(engine, root, view);
        BuildLogos(root, view);
        engine.Spawn(SceneWiring.Wired(canvas));
    }

    private static GameObject MainCameraObject(GameEngine engine)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().BackgroundColor = Sky;
        // Behind and above the cube's start, looking down the course.
        camera.Transform.Position = new Vector3(3.5f, 5f, -2.6f);
        camera.Transform.EulerAngles = new Vector3(40, 0, 0);
        var music = camera.AddComponent<AudioPlayer>();
        music.Clip = engine.Resources.Load<AudioClip>(MusicClip) ?? throw new InvalidOperationException($"The music '{MusicClip}' is not packaged.");
        music.Loop = true;
        music.PlayOnStart = true;
        camera.AddComponent<MainCamera>();
        camera.AddComponent<PictureShake>();
        return camera;
    }

    // The chaser waits out of the way until the first run pulls it up behind the cube.
    private static GameObject ChaserObject()
    {
        var chaser = new GameObject("bigSnake");
        // On the floor: the snake's model rests on its object's height.
        chaser.Transform.Position = new Vector3(BattleView.RoleStart.X, 0f, BattleView.ParkedChaserZ);
        ChaserModel.Build(chaser);
        return chaser;
    }

    private static GameObject Child(GameObject parent, string name) =>
        parent.Transform.Find(name)?.GameObject ?? throw new InvalidOperationException($"'{parent.Name}' has no child '{name}'.");

    private static GameObject Template(GameEngine engine, string path) =>
        engine.Resources.Load<GameObject>(path) ?? throw new InvalidOperationException($"No template is registered at '{path}'.");
}
