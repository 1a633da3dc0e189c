#pragma warning disable CS8981 // the design names these classes in lower case
using TumbleCrate.Engine;

// Stand in for the player cube and the chaser until their own code arrives, which replaces this file.

/// <summary>The cube registers itself; a reset only puts the game back into play.</summary>
public partial class rotate : Component
{
    protected override void OnCreate() => Global.m_role = GameObject;

    public void retry() => Global.m_gameState = game_state.game_state_play;
}

/// <summary>The chaser registers itself and stays where it is put.</summary>
public class move : Component
{
    protected override void OnCreate() => Global.m_bigSnake = GameObject;
}

/// <summary>The steering panel over the game screen; it steers nothing until the cube arrives.</summary>
public class touchPanel : Component
{
}
