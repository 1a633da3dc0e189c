using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.Rendering;

// replaced when the world/battle track lands
public partial class MapLayer
{
    // replaced when the world/battle track lands
    public GameObject? m_runEft;

    // replaced when the world/battle track lands
    public AudioClip? m_runAudio;

    // replaced when the world/battle track lands
    public bool canmoveTo(Vector3 pos) => true;

    // replaced when the world/battle track lands
    public void changeTileIdx(int dir) { }

    // replaced when the world/battle track lands
    public bool cheackDrop(Vector3 p) => false;

    // replaced when the world/battle track lands
    public GameObject getObject(GameObject prefab) => World.Instantiate(prefab);

    // replaced when the world/battle track lands
    public void recycleObject(GameObject? obj) => Engine?.Destroy(obj);

    // replaced when the world/battle track lands
    public void recycleObject(GameObject? obj, float delay) { }
}

// replaced when the world/battle track lands
public partial class BattleView : Component
{
    // replaced when the world/battle track lands
    public static BattleView? s_instance;

    // replaced when the world/battle track lands
    public string[] m_mapPrefabs = [];

    // replaced when the world/battle track lands
    public GameObject? m_eftWater;

    // replaced when the world/battle track lands
    public ParticleEffect? m_deadEft;

    // replaced when the world/battle track lands
    public Transform? m_runEft;

    // replaced when the world/battle track lands
    public void updateScore() { }

    // replaced when the world/battle track lands
    public void updateGold() { }

    // replaced when the world/battle track lands
    public void showFaild() { }
}
