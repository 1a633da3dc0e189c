using TumbleCrate.Engine;

/// <summary>
/// The clock of the run's objects (cube, chaser, map with its tiles and pool, creatures, shots, effects): the world's
/// game clock, standing still while the run is paused, so that moves, tweens, timed calls, animations and shots under
/// way resume exactly where they stood. Menus and panels stay on the frame time.
/// </summary>
public static class RunClock
{
    private static readonly Func<bool> Paused = static () => Global.m_gameState == game_state.game_state_pause;

    public static Clock Of(GameEngine world)
    {
        world.GameClock.StoppedWhen = Paused;
        return world.GameClock;
    }

    /// <summary>Puts <paramref name="obj"/> (and its children) on the run's clock.</summary>
    public static void Join(GameObject obj) => obj.Clock = Of(obj.Engine ?? throw new InvalidOperationException($"'{obj.Name}' is not in a world."));
}
