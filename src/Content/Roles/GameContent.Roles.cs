/*
 * Registers the effect templates and one cube template per role under their catalogue paths, so
 * that those paths resolve to finished objects.
 */
using TumbleCrate.Engine;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    // The eight cube characters and the effects around the cube.
    private static void RegisterRoles(GameEngine engine)
    {
        // Kept in a variable because the registered template and every cube must refer to the same
        // object.
        var creatureDeath = CubeEffects.CreatureDeath();
        engine.Resources.Register(RoleCatalogue.CreatureDeathEffectPath, creatureDeath);
        engine.Resources.Register(RoleCatalogue.DeathEffectPath, CubeEffects.Death());
        engine.Resources.Register(RoleCatalogue.WaterSplashPath, CubeEffects.WaterSplash());
        for (var role = 0; role < RoleCatalogue.Count; role++)
            engine.Resources.Register(RoleCatalogue.Paths[role], RoleLooks.Build(role, creatureDeath));
    }
}
