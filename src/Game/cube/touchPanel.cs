using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

/// <summary>
/// The steering panel over the game screen: a finger down on the left or right half queues that side, lifting
/// it queues forward. The steering keys press it as such a finger (the engine's key finger, <see cref="IKeySteering"/>).
/// </summary>
public class touchPanel : Component, IPointerDownHandler, IPointerUpHandler, IKeySteering
{
    // The split is at half the design width, whatever the window's size.
    public void OnPointerDown(PointerEvent e)
    {
        Global.m_isContralTouched = true;
        rotate.setDirection(e.Position.X >= Global.m_targetScreenW * 0.5f ? rotate.moveDir.moveDir_right : rotate.moveDir.moveDir_left);
    }

    public void OnPointerUp(PointerEvent e)
    {
        Global.m_isContralTouched = false;
        rotate.setDirection(rotate.moveDir.moveDir_front);
    }
}
