using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

/// <summary>
/// The steering panel over the game screen: a finger down on the left or right half queues that side, lifting
/// it queues forward. On a keyboard, the left and right arrows (or A and D) act as a finger held on that half
/// of the screen: the panel takes them only where a finger at that half would reach it.
/// </summary>
public class touchPanel : Component, IPointerDownHandler, IPointerUpHandler, IKeySteering
{
    // The side the keyboard's finger is down on, if any.
    [NonSerialized] private rotate.moveDir? m_keyFinger;

    public void OnPointerDown(PointerEvent e) => press(e.Position.X);

    public void OnPointerUp(PointerEvent e) => release();

    // The split is at half the design width, whatever the window's size.
    private static void press(float screenX)
    {
        Global.m_isContralTouched = true;
        rotate.setDirection(screenX >= Global.m_targetScreenW * 0.5f ? rotate.moveDir.moveDir_right : rotate.moveDir.moveDir_left);
    }

    private static void release()
    {
        Global.m_isContralTouched = false;
        rotate.setDirection(rotate.moveDir.moveDir_front);
    }

    protected override void OnUpdate()
    {
        var input = World.Input;
        var left = input.GetKey(Key.Left) || input.GetKey(Key.A);
        var right = input.GetKey(Key.Right) || input.GetKey(Key.D);
        var wanted = m_keyFinger;
        // The side pressed last wins while both are held; letting go of it moves the finger to the other one.
        if (left && (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.A))) wanted = rotate.moveDir.moveDir_left;
        if (right && (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.D))) wanted = rotate.moveDir.moveDir_right;
        if (wanted == rotate.moveDir.moveDir_left && !left) wanted = right ? rotate.moveDir.moveDir_right : null;
        if (wanted == rotate.moveDir.moveDir_right && !right) wanted = left ? rotate.moveDir.moveDir_left : null;
        if (wanted == m_keyFinger) return;

        if (m_keyFinger is not null) release();
        m_keyFinger = null;
        if (wanted is not { } side) return;
        var x = Global.m_targetScreenW * (side == rotate.moveDir.moveDir_left ? 0.25f : 0.75f);
        if (!Reaches(x)) return;
        m_keyFinger = side;
        press(x);
    }

    // Whether a finger at this x, level with the panel's centre, would land on the panel and not on
    // something drawn over it.
    private bool Reaches(float x) =>
        GameObject.GetComponent<RectTransform>() is { } rect && World.Ui.PressTarget(new Vector2(x, rect.ScreenRect.Center.Y)) == GameObject;
}
