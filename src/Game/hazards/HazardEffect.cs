using System.Numerics;
using TumbleCrate.Engine;

/// <summary>The effect left where a hazard ends: taken from the pool, shown at a point for a while, with the sound "die".</summary>
public static class HazardEffect
{
    public const float Seconds = 1.7f;

    public static void Show(GameObject template, Vector3 at)
    {
        var pool = Global.m_mapLayer!;
        var effect = pool.getObject(template);
        effect.SetActive(true);
        effect.Transform.Position = at;
        pool.recycleObject(effect, Seconds);
        AudioManager.playAudio(AudioManager.m_commonPlayer!, "die");
    }
}
