using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;

namespace TumbleCrate.Content;

// Plain stand-ins for the cube characters, their effects and the chaser's model until their own content arrives,
// which replaces this file.

/// <summary>Resource paths of the cube characters and of the effects around the cube.</summary>
public static class RoleCatalogue
{
    public const int Count = 8;

    /// <summary>The cube template of each role index, in the order of the role price table.</summary>
    public static IReadOnlyList<string> Paths { get; } =
    [
        "Roles/role_0", "Roles/role_1", "Roles/role_2", "Roles/role_3",
        "Roles/role_4", "Roles/role_5", "Roles/role_6", "Roles/role_7",
    ];

    /// <summary>The cube's death burst (a template, inactive: shown at death).</summary>
    public const string DeathEffectPath = "Effects/eft_dead";

    /// <summary>The splash of a fall into water (a template, inactive: shown at the fall).</summary>
    public const string WaterSplashPath = "Effects/eft_water";
}

/// <summary>The chaser's model: for now only its component.</summary>
public static class ChaserModel
{
    public static move Build(GameObject chaser) => chaser.AddComponent<move>();
}

public static partial class GameContent
{
    static partial void RegisterRoles(GameEngine engine)
    {
        engine.Resources.Register(RoleCatalogue.DeathEffectPath, PendingEffect("eft_dead"));
        engine.Resources.Register(RoleCatalogue.WaterSplashPath, PendingEffect("eft_water"));
        for (var role = 0; role < RoleCatalogue.Count; role++)
        {
            var cube = new GameObject("role_" + role) { Tag = "role" };
            cube.AddComponent<MeshRenderer>().Texture = "Textures/face_" + role;
            cube.Transform.LocalScale = new Vector3(0.4f);
            cube.AddComponent<rotate>();
            engine.Resources.Register(RoleCatalogue.Paths[role], cube);
        }
    }

    private static GameObject PendingEffect(string name)
    {
        var effect = new GameObject(name);
        effect.AddComponent<ParticleEffect>();
        effect.SetActive(false);
        return effect;
    }
}
