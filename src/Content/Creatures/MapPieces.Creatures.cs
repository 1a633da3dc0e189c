using TumbleCrate.Engine;

namespace TumbleCrate.Content;

public static partial class MapPieces
{
    // Creature templates join the catalogue here; legends name them by their template names ("snake_down", "bat_left_fast", "spider").
    private static void AddCreatures(Dictionary<string, Func<GameObject>> builders)
    {
        foreach (var creature in CreatureCatalogue.Creatures)
            builders.Add(creature.Name, () => CreatureCatalogue.BuildAlone(creature.Path));
    }
}
