namespace TumbleCrate.Content;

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

    /// <summary>The name the shop shows under each role's card, by role index.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "Sprout", "Skater", "DJ Beat", "Froggy", "Sleepy", "Robo", "Imp", "Kitty",
    ];

    /// <summary>The cube's death burst (a template, inactive: shown at death).</summary>
    public const string DeathEffectPath = "Effects/eft_dead";

    /// <summary>The splash of a fall into water (a template, inactive: shown at the fall).</summary>
    public const string WaterSplashPath = "Effects/eft_water";

    /// <summary>The puff where a creature touched by the cube vanishes (a pooled template, inactive).</summary>
    public const string CreatureDeathEffectPath = "Effects/eft_monster_dead";
}
