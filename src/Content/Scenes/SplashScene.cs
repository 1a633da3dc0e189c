/*
 * Registers and builds the scene stored under FirstScene: a camera, and a canvas holding a
 * sky-coloured backdrop and two logos. The builder hands both logos to a LogoView on the canvas,
 * which works on them once the scene runs. The canvas enters the world last, after its wiring
 * check.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    public const string StudioLogo = "UITexture/logo1";
    public const string TitleLogo = "UITexture/logo2";

    // A clear sky behind the studio mark, with the title fading in below it.
    private static readonly Vector4 SplashSky = new(0.47f, 0.76f, 0.93f, 1f);
    private static readonly Vector2 SplashTitleAt = new(0, -125);

    private static void RegisterSplashScene(GameEngine engine) => engine.Scenes.Register(FirstScene, BuildSplashScene);

    private static void BuildSplashScene(GameEngine engine)
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>().BackgroundColor = SplashSky;
        camera.Transform.Position = new Vector3(0, 0, -10);
        engine.Spawn(camera);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        // Created before the logos because hierarchy order is draw order; the zero size is
        // replaced by the stretch below.
        var sky = SplashPicture(canvas, "Background", null, Vector2.Zero, Vector2.Zero);
        sky.Color = SplashSky;
        sky.Rect.Stretch();
        var view = canvas.AddComponent<LogoView>();
        // Centred 125 units above the middle and 220 tall, so its lower edge sits 15 above centre.
        view.m_img1 = SplashPicture(canvas, "logo1", StudioLogo, new Vector2(0, 125), new Vector2(220, 220));
        view.m_img2 = SplashPicture(canvas, "logo2", TitleLogo, SplashTitleAt, TitleSize);
        // Wired throws on a required reference still null, so both pictures must be assigned
        // before this.
        engine.Spawn(SceneWiring.Wired(canvas));
    }

    /// <summary>
    /// A null sprite leaves a plain coloured rectangle; the picture never takes the pointer.
    /// </summary>
    private static UiImage SplashPicture(GameObject canvas, string name, string? sprite, Vector2 at, Vector2 size)
    {
        var o = new GameObject(name);
        o.Transform.SetParent(canvas.Transform, keepWorld: false);
        o.AddComponent<RectTransform>().SizeDelta = size;
        o.Transform.LocalPosition = new Vector3(at, 0);
        var image = o.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }
}
