using System.Collections;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Scheduling;

/// <summary>Runs one routine for <see cref="Coroutiner"/> and then destroys its own object.</summary>
public sealed class CoroutinerInstance : Component
{
    public Routine ProcessWork(IEnumerator routine) => StartRoutine(DestroyWhenComplete(routine));

    private IEnumerator DestroyWhenComplete(IEnumerator routine)
    {
        yield return routine;
        World.Destroy(GameObject);
    }
}
