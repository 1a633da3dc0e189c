using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.UI;
using static TumbleCrate.Content.ModelParts;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    /// <summary>The keyboard roller on a floor of its own: a crate that the arrow keys roll by quarter turns.</summary>
    public const string RollerScene = "Roller";

    /// <summary>Cells of the roller's floor along each side, centred on the crate's start.</summary>
    public const int RollerFloorCells = 11;

    private const float RollerCell = 0.5f;
    private static readonly Vector4 RollerSky = new(0.55f, 0.8f, 0.95f, 1f);

    private static void RegisterRollerScene(GameEngine engine) => engine.Scenes.Register(RollerScene, BuildRollerScene);

    private static void BuildRollerScene(GameEngine engine)
    {
        var camera = engine.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().BackgroundColor = RollerSky;
        camera.Transform.Position = new Vector3(0, 5.6f, -4.4f);
        camera.Transform.Rotation = Rotations.LookRotation(new Vector3(0, 0, 0.6f) - camera.Transform.Position);

        // A checkered floor, one tile per cell; the crate's cells are its centres.
        var floor = engine.CreateObject("Floor");
        var half = RollerFloorCells / 2;
        for (var x = -half; x <= half; x++)
            for (var z = -half; z <= half; z++)
                Part(floor.Transform, $"tile {x} {z}", PrimitiveMesh.Cube, new Vector3(x * RollerCell, -0.05f, z * RollerCell),
                    new Vector3(RollerCell, 0.1f, RollerCell), Vector4.One, texture: (x + z) % 2 == 0 ? "Textures/tile_a" : "Textures/tile_c");

        var crate = engine.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, RollerCell / 2, 0);
        var looks = crate.AddComponent<MeshRenderer>();
        looks.Mesh = PrimitiveMesh.Cube;
        looks.Texture = "Textures/crate";
        crate.Transform.LocalScale = new Vector3(RollerCell);
        crate.AddComponent<roll>();

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        UiKit.Caption(canvas, "hint", "Hold an arrow key to roll the crate", 28, new Vector2(0, 400), new Vector2(500, 40));
        engine.Spawn(SceneWiring.Wired(canvas));
    }
}
