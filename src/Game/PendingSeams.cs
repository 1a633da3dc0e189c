using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;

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
