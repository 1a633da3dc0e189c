// replaced when the world/battle track lands
public partial class BattleView
{
    // replaced when the world/battle track lands
    public void showFaild() { }
}
