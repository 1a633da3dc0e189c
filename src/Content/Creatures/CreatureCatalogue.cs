using TumbleCrate.Engine;
using TumbleCrate.Engine.Content;

namespace TumbleCrate.Content;

/// <summary>
/// Resource paths of the creature templates (tagged "monster"), the spider's projectile and the effects, and the
/// variants made of each kind. A template's name is the last part of its path.
/// </summary>
public static class CreatureCatalogue
{
    public const string Folder = "Creatures/";

    public const string SnakeUp = Folder + "snake_up";
    public const string SnakeDown = Folder + "snake_down";
    public const string SnakeLeft = Folder + "snake_left";
    public const string SnakeRight = Folder + "snake_right";
    public const string SnakeWaiting = Folder + "snake_wait";
    public const string Monkey = Folder + "monkey";
    public const string BatLeftSlow = Folder + "bat_left_slow";
    public const string BatLeftFast = Folder + "bat_left_fast";
    public const string BatRightSlow = Folder + "bat_right_slow";
    public const string BatRightFast = Folder + "bat_right_fast";
    public const string BatDownSlow = Folder + "bat_down_slow";
    public const string BatDownFast = Folder + "bat_down_fast";
    public const string BatUpSlow = Folder + "bat_up_slow";
    public const string BatUpFast = Folder + "bat_up_fast";
    public const string Spider = Folder + "spider";

    /// <summary>The spider's projectile, tagged "monster" so that a hit kills the cube as a creature does.</summary>
    public const string SpiderShot = Folder + "spider_shot";
    public const string ShotBlast = Folder + "shot_blast";
    public const string BatPoof = Folder + "bat_poof";

    /// <summary>World units per second of the two bat speeds; the cube rolls about two.</summary>
    public const float BatSlow = 0.8f, BatFast = 1.6f;

    internal static IReadOnlyList<Creature> Creatures { get; } =
    [
        new(SnakeUp, monster.monster_type.monster_type_snake, monster.move_dir.move_dir_up),
        new(SnakeDown, monster.monster_type.monster_type_snake, monster.move_dir.move_dir_down),
        new(SnakeLeft, monster.monster_type.monster_type_snake, monster.move_dir.move_dir_left),
        new(SnakeRight, monster.monster_type.monster_type_snake, monster.move_dir.move_dir_right),
        new(SnakeWaiting, monster.monster_type.monster_type_snake, monster.move_dir.move_dir_none),
        new(Monkey, monster.monster_type.monster_type_monkey, monster.move_dir.move_dir_none),
        new(BatLeftSlow, monster.monster_type.monster_type_bianfu, monster.move_dir.move_dir_left, BatSlow),
        new(BatLeftFast, monster.monster_type.monster_type_bianfu, monster.move_dir.move_dir_left, BatFast),
        new(BatRightSlow, monster.monster_type.monster_type_bianfu, monster.move_dir.move_dir_right, BatSlow),
        new(BatRightFast, monster.monster_type.monster_type_bianfu, monster.move_dir.move_dir_right, BatFast),
        new(BatDownSlow, monster.monster_type.monster_type_bianfu, monster.move_dir.move_dir_down, BatSlow),
        new(BatDownFast, monster.monster_type.monster_type_bianfu, monster.move_dir.move_dir_down, BatFast),
        new(BatUpSlow, monster.monster_type.monster_type_bianfu, monster.move_dir.move_dir_up, BatSlow),
        new(BatUpFast, monster.monster_type.monster_type_bianfu, monster.move_dir.move_dir_up, BatFast),
        new(Spider, monster.monster_type.monster_type_zhizhu, monster.move_dir.move_dir_none),
    ];

    /// <summary>Registers every creature variant, the spider's projectile and the effects under their paths, built on first load.</summary>
    internal static void Register(ResourceRegistry resources)
    {
        foreach (var path in Paths)
            resources.Register(path, () => Build(path, p => resources.Load<GameObject>(p)
                                                           ?? throw new InvalidOperationException($"The template \"{p}\" is not registered.")));
    }

    /// <summary>Every path of the catalogue: the effects, the projectile, then the creatures.</summary>
    internal static IEnumerable<string> Paths => [ShotBlast, BatPoof, SpiderShot, .. Creatures.Select(c => c.Path)];

    /// <summary>A template on its own, with new templates of the ones it refers to (for the map pieces, built without a world).</summary>
    internal static GameObject BuildAlone(string path) => Build(path, BuildAlone);

    // The template at a path; the templates it refers to come from the resolver.
    private static GameObject Build(string path, Func<string, GameObject> template) => path switch
    {
        ShotBlast => CreatureEffects.ShotBlast(),
        BatPoof => CreatureEffects.BatPoof(),
        SpiderShot => CreatureModels.SpiderShot(template(ShotBlast)),
        _ => CreatureModels.Build(Creatures.First(c => c.Path == path), template),
    };

    /// <summary>The template name of a resource path.</summary>
    public static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];
}

/// <summary>One creature variant: where it is registered, its behaviour, its first direction and its speed.</summary>
internal sealed record Creature(string Path, monster.monster_type Type, monster.move_dir Direction, float Speed = 1f)
{
    public string Name => CreatureCatalogue.NameOf(Path);
}
