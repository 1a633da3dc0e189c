/*
 * Registers a scene whose places and colours are fixed, so that tests can find them on the screen
 * and in the log. Register hands Build to the engine under the scene's name; Build sets up the
 * camera and the meshes through Mesh, then BuildUi lays out the canvas through Element and Text.
 * DemoUi is added to the canvas before the label and the button, because both are tied to it. Once
 * the scene runs, Spin turns the crate, and DemoUi answers keys and button presses with sounds and
 * log lines.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Desktop.Tests.Demo;

/// <summary>
/// A small scene that exercises every kind of drawing the program does, at places the window tests know:
/// a red cube on the right (+x), a blue one on the left with a face on its front, a turning crate, a tween, the
/// other primitives, particles, and a UI panel with text and a button over the view.
/// </summary>
public static class DemoScene
{
    public const string Name = "DesktopDemo";

    public static readonly Vector4 Red = new(0.9f, 0.12f, 0.1f, 1f);
    public static readonly Vector4 Blue = new(0.12f, 0.3f, 0.95f, 1f);

    /// <summary>The button's centre in logical pixels (origin bottom-left), for scripted taps.</summary>
    public static readonly Vector2 ButtonCentre = new(270, 150);

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(GameEngine engine)
    {
        var camera = engine.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 4.5f, -8f);
        // Aims from the camera to the point (0, 0.8, 1.5), a direction of (0, -3.7, 9.5): slightly
        // down and along +z, which puts +x on the right of the picture.
        camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0, 0.8f, 1.5f) - camera.Transform.Position);
        camera.AddComponent<Camera>();

        // Centred at -0.1 and 0.2 high, the floor has its top at y = 0, so the unit cubes centred
        // at y = 0.5 stand exactly on it.
        Mesh(engine, "Floor", PrimitiveMesh.Cube, new Vector3(0, -0.1f, 1.5f), new Vector3(7, 0.2f, 9), Vector4.One, "Textures/tile_a");
        Mesh(engine, "Right", PrimitiveMesh.Cube, new Vector3(2.2f, 0.5f, 0), Vector3.One, Red);
        var left = Mesh(engine, "Left", PrimitiveMesh.Cube, new Vector3(-2.2f, 0.5f, 0), Vector3.One, Blue);
        var face = Mesh(engine, "Face", PrimitiveMesh.Quad, Vector3.Zero, Vector3.One * 0.8f, Vector4.One, "Textures/face_0");
        // The local position is set after this, as it counts from the cube's centre. The cube's
        // front is at z = -0.5, towards the camera, and -0.51 holds the face just clear of it; on
        // the same plane the two surfaces would fight for the same pixels.
        face.Transform.SetParent(left.Transform, keepWorld: false);
        face.Transform.LocalPosition = new Vector3(0, 0, -0.51f);
        face.GetComponent<MeshRenderer>()!.Unlit = true;

        var crate = Mesh(engine, "Crate", PrimitiveMesh.Cube, new Vector3(0, 0.5f, 0), Vector3.One, Vector4.One, "Textures/crate");
        crate.AddComponent<Spin>();

        var ball = Mesh(engine, "Ball", PrimitiveMesh.Sphere, new Vector3(-1.5f, 0.5f, 3f), Vector3.One, new Vector4(1f, 0.85f, 0.1f, 1f));
        engine.Tweens.Move(ball.Transform, new Vector3(1.5f, 0.5f, 3f), 1f);
        Mesh(engine, "Post", PrimitiveMesh.Cylinder, new Vector3(2.3f, 0.5f, 4f), Vector3.One, new Vector4(0.2f, 0.75f, 0.3f, 1f));
        Mesh(engine, "Cone", PrimitiveMesh.Cone, new Vector3(-2.3f, 0.5f, 4f), Vector3.One, new Vector4(1f, 0.5f, 0.1f, 1f));

        var sparks = engine.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(0, 1.2f, 0);
        var fx = sparks.AddComponent<ParticleEffect>();
        // Keeps sparks coming, so that a picture taken late in a run still has some; the zero
        // alpha of the end colour fades each one out.
        fx.Looping = true;
        fx.Rate = 40;
        fx.ColorStart = new Vector4(1f, 0.9f, 0.3f, 1f);
        fx.ColorEnd = new Vector4(1f, 0.3f, 0.1f, 0f);

        BuildUi(engine);
    }

    private static GameObject Mesh(GameEngine engine, string name, PrimitiveMesh mesh, Vector3 at, Vector3 scale, Vector4 color, string? texture = null)
    {
        var obj = engine.CreateObject(name);
        obj.Transform.Position = at;
        obj.Transform.LocalScale = scale;
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Color = color;
        r.Texture = texture;
        return obj;
    }

    private static void BuildUi(GameEngine engine)
    {
        var root = engine.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        // Kept in a variable because the label is stored in it and the button is bound to it
        // further down.
        var ui = root.AddComponent<DemoUi>();

        var panel = Element(root, "Panel", new Vector2(0, 340), new Vector2(500, 170));
        var panelImage = panel.AddComponent<UiImage>();
        panelImage.Sprite = "UITexture/panel";
        panelImage.SliceBorder = 24;
        var title = Text(panel, "Title", new Vector2(0, 25), new Vector2(480, 70), "Tumble Crate", 56);
        title.Bold = true;
        title.Outline = new Vector4(0.1f, 0.1f, 0.2f, 1f);
        Text(panel, "Hint", new Vector2(0, -40), new Vector2(480, 40), "red on the right \u2192", 26).Color = new Vector4(0.35f, 0.2f, 0.1f, 1f);

        var coin = Element(root, "Coin", new Vector2(-220, 440), new Vector2(64, 64));
        var coinImage = coin.AddComponent<UiImage>();
        coinImage.Sprite = "UITexture/coin";
        coinImage.PreserveAspect = true;

        var shade = Element(root, "Shade", new Vector2(0, -200), new Vector2(500, 60));
        var shadeImage = shade.AddComponent<UiImage>();
        shadeImage.Color = new Vector4(0, 0, 0, 0.45f);
        shadeImage.CornerRadius = 20;
        ui.Label = Text(shade, "Label", Vector2.Zero, new Vector2(520, 60), "Taps: 0", 30);

        // ButtonCentre counts from the bottom-left corner, while elements here are placed from the
        // canvas's centre. Taking off (270, 480), half of a 540 by 960 view, turns (270, 150) into
        // (0, -330).
        var button = Element(root, "Button", ButtonCentre - new Vector2(270, 480), new Vector2(320, 96));
        var buttonImage = button.AddComponent<UiImage>();
        buttonImage.Sprite = "UITexture/btn_wide_green";
        buttonImage.SliceBorder = 30;
        button.AddComponent<UiButton>().Bind(ui, nameof(DemoUi.OnButton));
        var caption = Text(button, "Caption", Vector2.Zero, new Vector2(300, 90), "PLAY", 44);
        caption.Bold = true;
        caption.Outline = new Vector4(0, 0.3f, 0, 1f);
    }

    /// <summary>
    /// The parent must already belong to an engine, so elements are built from the root down. With
    /// keepWorld false the position set before parenting becomes an offset from the parent: the
    /// title at (0, 25) in the panel at (0, 340) ends up at (0, 365), where keeping the world
    /// position would leave it at (0, 25).
    /// </summary>
    private static GameObject Element(GameObject parent, string name, Vector2 at, Vector2 size)
    {
        var obj = new GameObject(name);
        obj.AddComponent<RectTransform>().SizeDelta = size;
        obj.Transform.LocalPosition = new Vector3(at, 0);
        parent.Engine!.Spawn(obj);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        return obj;
    }

    private static UiText Text(GameObject parent, string name, Vector2 at, Vector2 size, string content, int fontSize)
    {
        var text = Element(parent, name, at, size).AddComponent<UiText>();
        text.Text = content;
        text.FontSize = fontSize;
        return text;
    }
}

/// <summary>Turns its object about +y.</summary>
public sealed class Spin : Component
{
    public float DegreesPerSecond = 40f;

    /// <summary>
    /// Scaling by the frame's time makes the speed independent of the frame rate: at 60 frames a
    /// second each step is about 0.67 degrees, and a full turn takes 9 seconds.
    /// </summary>
    protected override void OnUpdate() => Transform.RotateLocal(Vector3.UnitY, DegreesPerSecond * World.Time.DeltaTime);
}

/// <summary>Counts button presses, reports keys to the log (the window tests read it) and plays the demo's sounds.</summary>
public sealed class DemoUi : Component
{
    /// <summary>
    /// Filled in by BuildUi after the component is added, so it is null at first and OnButton
    /// checks it.
    /// </summary>
    public UiText? Label;
    private int taps;
    /// <summary>
    /// These and the log are null until OnStart has run, hence the null-conditional calls in the
    /// handlers.
    /// </summary>
    private AudioPlayer? music, effects;
    private ILogger? log;

    protected override void OnStart()
    {
        log = World.CreateLogger("Demo");
        music = GameObject.AddComponent<AudioPlayer>();
        music.Clip = World.Resources.Load<AudioClip>("audios/music");
        music.Loop = true;
        music.Volume = 0.5f;
        music.Play();
        // Has no clip of its own, since each PlayOneShot call brings one, and is kept apart from
        // the looping music.
        effects = GameObject.AddComponent<AudioPlayer>();
    }

    protected override void OnUpdate()
    {
        if (World.Input.GetKeyDown(Key.Escape)) log?.LogInformation("Demo back key");
        if (World.Input.GetKeyDown(Key.Left))
        {
            var frame = World.Application.CaptureScreen(PixelFormat.Rgba32);
            // Multiplying before dividing matters in whole numbers, as 17 / 20 alone would be 0.
            // In a 540 by 960 frame this reads the pixel (459, 384), where the red cube is
            // expected.
            var (r, g, b, _) = frame.GetPixel(frame.Width * 17 / 20, frame.Height * 2 / 5);
            // The limits leave room for shading: the cube's plain colour is about (230, 31, 26),
            // and a darker red still passes while r stays above 120.
            log?.LogInformation("Demo key Left, captured {Width}x{Height}, right of centre {Colour}", frame.Width, frame.Height, r > 120 && g < 70 && b < 70 ? "red" : "not red");
        }
    }

    public void OnButton()
    {
        taps++;
        if (Label is not null) Label.Text = $"Taps: {taps}";
        log?.LogInformation("Demo button pressed {Taps}", taps);
        // Three coins close together: one-shots of one clip must overlap.
        var coin = World.Resources.Load<AudioClip>("audios/coin_gold");
        effects?.PlayOneShot(coin);
        // The second and third coins follow 0.05 and 0.1 seconds after the first. Invoke gets the
        // method by name and passes no clip, so Coin loads it itself.
        Invoke(nameof(Coin), 0.05f);
        Invoke(nameof(Coin), 0.1f);
    }

    private void Coin() => effects?.PlayOneShot(World.Resources.Load<AudioClip>("audios/coin_gold"));
}
