using TumbleCrate.Engine;
using TumbleCrate.Engine.Content;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    /// <summary>Registers every creature variant, the spider's projectile and the effects under their catalogue paths, built on first load.</summary>
    static partial void RegisterCreatures(GameEngine engine)
    {
        var resources = engine.Resources;
        resources.Register(CreatureCatalogue.ShotBlast, CreatureEffects.ShotBlast);
        resources.Register(CreatureCatalogue.BatPoof, CreatureEffects.BatPoof);
        resources.Register(CreatureCatalogue.SpiderShot, () => CreatureModels.SpiderShot(Template(resources, CreatureCatalogue.ShotBlast)));
        foreach (var creature in CreatureCatalogue.Creatures)
            resources.Register(creature.Path, () => CreatureModels.Build(creature, path => Template(resources, path)));
    }

    private static GameObject Template(ResourceRegistry resources, string path) =>
        resources.Load<GameObject>(path) ?? throw new InvalidOperationException($"The template \"{path}\" is not registered.");
}
