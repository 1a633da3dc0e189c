using System.Collections;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Scheduling;

/// <summary>
/// Frame-stepped routines for class-level code, which has no object to own one. Every routine gets an object of
/// its own named "Coroutiner" that survives scene loads and is destroyed when the routine ends.
/// </summary>
public static class Coroutiner
{
    public const string ObjectName = "Coroutiner";

    public static Routine StartCoroutine(GameEngine world, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(routine);
        var runner = world.CreateObject(ObjectName);
        runner.SurvivesSceneLoad = true;
        return runner.AddComponent<CoroutinerInstance>().ProcessWork(routine);
    }
}
