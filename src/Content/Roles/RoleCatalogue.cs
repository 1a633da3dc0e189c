namespace TumbleCrate.Content;

/// <summary>
/// The role table: one row per cube character, by role index (its name under the shop card, its price in coins,
/// its body colour and the feature on its top), and the resource paths of the effects around the cube. The
/// game keeps room for <see cref="Global.RoleCount"/> roles; the table must hold exactly that many.
/// </summary>
public static class RoleCatalogue
{
    internal sealed record Role(string Name, int Price, uint Colour, Action<TumbleCrate.Engine.Transform> Feature);

    internal static IReadOnlyList<Role> Roles { get; } =
    [
        new("Sprout", 0, 0xFF6B6B, RoleLooks.Sprout),
        new("Skater", 3000, 0xFFA94D, RoleLooks.Cap),
        new("DJ Beat", 3000, 0xFFD43B, RoleLooks.Headphones),
        new("Froggy", 6000, 0x69DB7C, RoleLooks.FrogEyes),
        new("Sleepy", 6000, 0x3BD9C0, RoleLooks.NightCap),
        new("Robo", 12000, 0x4DABF7, RoleLooks.Antenna),
        new("Imp", 12000, 0x9775FA, RoleLooks.Horns),
        new("Kitty", 18000, 0xF783AC, RoleLooks.CatEars),
    ];

    public static int Count => Roles.Count;

    /// <summary>The cube template of each role index.</summary>
    public static IReadOnlyList<string> Paths { get; } = [.. Roles.Select((_, i) => "Roles/role_" + i)];

    /// <summary>The name the shop shows under each role's card, by role index.</summary>
    public static IReadOnlyList<string> Names { get; } = [.. Roles.Select(r => r.Name)];

    /// <summary>What each role costs, by role index; the battle view sets these as the game's role prices.</summary>
    public static IReadOnlyList<int> Prices { get; } = [.. Roles.Select(r => r.Price)];

    /// <summary>The cube's death burst (a template, inactive: shown at death).</summary>
    public const string DeathEffectPath = "Effects/eft_dead";

    /// <summary>The splash of a fall into water (a template, inactive: shown at the fall).</summary>
    public const string WaterSplashPath = "Effects/eft_water";

    /// <summary>The puff where a creature touched by the cube vanishes (a pooled template, inactive).</summary>
    public const string CreatureDeathEffectPath = "Effects/eft_monster_dead";
}
