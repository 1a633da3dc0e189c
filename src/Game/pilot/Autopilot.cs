using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

/// <summary>
/// A player made of code: between two frames it looks at the screen and the course and answers through the
/// same pointer a person uses. On the menus it presses the buttons that lead into a run and back into the next
/// one; in a run it holds the left or right half of the screen, or lets go, to steer the cube past holes, traps,
/// creatures and shots it sees on the screen ahead. Like a person it presses a reaction time after it looked,
/// sometimes later still or on the wrong side, and now and then misses a creature's move (<see cref="PilotSkill"/>).
/// Nothing it does per frame allocates.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>Frames between two presses on a screen: buttons that fly in settle, and a press is never a double tap.</summary>
    public const int FramesBetweenPresses = 12;

    /// <summary>Frames a cube may stand still on one cell before the pilot thinks again.</summary>
    public const int FramesAtRestBeforeRethink = 8;

    // Where the finger steers: the middle of each half of the design screen, clear of the top bar's buttons.
    private static readonly Vector2 LeftHalf = new(135, 400);
    private static readonly Vector2 RightHalf = new(405, 400);

    private readonly Random random;
    private Side finger;
    private Vector2 pointer;
    private bool releaseDue;
    private int framesUntilPress;

    // The cell the last steering decision was made for, and how long the cube has stood on it since.
    private bool decided;
    private Vector3 decidedFor;
    private int framesAtRest;
    private GameObject? cubeObject;
    private readonly List<UiButton> buttons = new();
    private rotate? cube;

    public Autopilot(PilotSkill skill, int seed)
    {
        Skill = skill;
        random = new Random(seed);
    }

    public PilotSkill Skill { get; }

    /// <summary>Steering decisions made so far, and how many of them went wrong (late or on the wrong side).</summary>
    public int Decisions { get; private set; }
    public int Mistakes { get; private set; }

    // Presses decided but not yet made: the move and the play time at which the finger lands, oldest first.
    private const int MaxPending = 8;
    private readonly (Side Move, double At)[] pending = new (Side, double)[MaxPending];
    private int pendingCount;
    private double playSeconds;

    private enum Side { None, Left, Right }

    /// <summary>Looks at the game and reports this frame's pointer input; call it once between two frames.</summary>
    public void Drive(GameEngine engine)
    {
        var input = engine.Input;
        if (releaseDue)
        {
            input.ReportPointerUp(pointer);
            releaseDue = false;
            return;
        }
        var view = BattleView.s_instance;
        if (view is null || view.GameObject.IsDestroyed) return;
        if (Global.m_gameState == game_state.game_state_play && !overlayUp(view))
        {
            steer(engine, input);
            return;
        }
        liftFinger(input);
        if (framesUntilPress > 0)
        {
            framesUntilPress--;
            return;
        }
        if (closeServiceScreen(engine, view, input) || pressScreenButton(view, input)) framesUntilPress = FramesBetweenPresses;
    }

    /// <summary>Takes the finger off the screen: a press under way is finished and a steering finger lifted.</summary>
    public void Release(GameEngine engine)
    {
        if (releaseDue)
        {
            engine.Input.ReportPointerUp(pointer);
            releaseDue = false;
        }
        liftFinger(engine.Input);
    }

    private void liftFinger(InputState input)
    {
        pendingCount = 0;
        if (finger == Side.None) return;
        input.ReportPointerUp(pointer);
        finger = Side.None;
        decided = false;
    }

    private void steer(GameEngine engine, InputState input)
    {
        var role = Global.m_role;
        var map = Global.m_mapLayer;
        if (role is null || role.IsDestroyed || !role.ActiveSelf || map is null || map.GameObject.IsDestroyed) return;
        if (!ReferenceEquals(role, cubeObject))
        {
            cubeObject = role;
            cube = role.GetComponent<rotate>();
            decided = false;
        }
        // Until its first frame the cube has no cell of its own.
        if (cube?.m_camera is null) return;

        playSeconds += engine.Time.DeltaTime;
        while (pendingCount > 0 && pending[0].At <= playSeconds)
        {
            apply(input, pending[0].Move);
            pendingCount--;
            Array.Copy(pending, 1, pending, 0, pendingCount);
        }

        var at = cube.m_nextPos;
        if (decided && at == decidedFor)
        {
            if (cube.m_beRolling || ++framesAtRest < FramesAtRestBeforeRethink) return;
        }
        decided = true;
        decidedFor = at;
        framesAtRest = 0;

        // A finger held on one side cannot steer to the other: letting go queues forward first. The finger meant is
        // the one the presses still on their way leave.
        var held = pendingCount > 0 ? pending[pendingCount - 1].Move : finger;
        var unreachable = held switch { Side.Left => Side.Right, Side.Right => Side.Left, _ => Side.None };
        var move = chooseMove(engine, map, cube, at, held, unreachable);
        Decisions++;
        // Keeping the finger where it is, is no press at all, so nothing to get wrong.
        if (move == held || pendingCount == MaxPending) return;
        var delay = Skill.ReactionSeconds;
        if (random.NextSingle() < Skill.LatePressRate)
        {
            Mistakes++;
            delay += rollSecondsOf(cube);
        }
        if (move != Side.None && random.NextSingle() < Skill.WrongSideRate)
        {
            Mistakes++;
            move = move == Side.Left ? Side.Right : Side.Left;
        }
        pending[pendingCount++] = (move, playSeconds + delay);
    }

    // One roll and the frame in which the next one starts.
    private static float rollSecondsOf(rotate cube) => 90f / cube.cubeSpeed + 1 / 60f;

    // Holding a half keeps the cube rolling to that side; letting go queues forward.
    private void apply(InputState input, Side move)
    {
        if (move == finger) return;
        if (finger != Side.None)
        {
            input.ReportPointerUp(pointer);
            finger = Side.None;
            // From one side to the other the cube rolls forward in between; the next decision presses again.
            return;
        }
        pointer = move == Side.Left ? LeftHalf : RightHalf;
        input.ReportPointerDown(pointer);
        finger = move;
    }

    // The desktop's screens of the outside services (sign-in, leaderboard, the social network's dialogs) lie over the
    // game on canvases of their own until closed or cancelled.
    private bool closeServiceScreen(GameEngine engine, BattleView view, InputState input)
    {
        var game = view.Transform;
        while (game.Parent is { } up) game = up;
        var roots = engine.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root == game.GameObject || !root.ActiveSelf || root.GetComponent<Canvas>() is null) continue;
            buttons.Clear();
            root.GetComponentsInChildren(buttons);
            foreach (var button in buttons)
                if (button.Handler is "Close" or "Cancel" && button.GameObject.ActiveInHierarchy) return tap(input, button.GameObject);
        }
        return false;
    }

    private static bool overlayUp(BattleView view) => view.m_exitView.ActiveSelf || view.m_shopPanel.ActiveSelf;

    /// <summary>Presses what leads on from the screen that is up; false when there is nothing to press.</summary>
    private bool pressScreenButton(BattleView view, InputState input)
    {
        if (view.Engine?.Outside().RewardedVideo is VideoAdOverlay { IsShowing: true }) return false;
        if (view.m_exitView.ActiveSelf) return tap(input, child(view.m_exitView, "btnstay"));
        if (view.m_rewardPanel.ActiveSelf) return tap(input, child(child(view.m_rewardPanel, "Image"), "btnok"));
        if (view.m_rateView.ActiveSelf) return tap(input, child(child(view.m_rateView, "Image"), "btnclose"));
        if (view.m_shopPanel.ActiveSelf) return tap(input, child(view.m_shopPanel, "btnexit"));
        // The settings take the place of the screen they were opened from.
        if (view.m_setView.ActiveSelf) return tap(input, child(view.m_setView, "btnback"));
        var teaching = view.m_teachPane;
        if (teaching is not null && !teaching.GameObject.IsDestroyed && teaching.GameObject.ActiveSelf) return tap(input, teaching.GameObject);
        switch (Global.m_gameState)
        {
            case game_state.game_state_ready:
                return view.m_mainView.ActiveSelf && tap(input, child(view.m_mainView, "btnstart"));
            case game_state.game_state_pause:
                return tap(input, child(child(view.m_gameView, "pausePanel"), "btnresume"));
            case game_state.game_state_falid:
                var offer = child(view.m_gameView, "Panel");
                if (offer is { ActiveInHierarchy: true }) return tap(input, child(offer, reviveButton(view)));
                return view.m_faildPanel.ActiveSelf && tap(input, child(view.m_faildPanel, "Button"));
            default:
                return false;
        }
    }

    // Coins while they last, then a video, then the way to the results.
    private static string reviveButton(BattleView view)
    {
        if (view.m_goldRelifeCount < 3 && Global.Gold >= 300) return "btngold";
        if (view.m_adsRelifeCount < 2) return "btnads";
        return "btnclose";
    }

    private bool tap(InputState input, GameObject? target)
    {
        if (target is null || !target.ActiveInHierarchy) return false;
        var rect = target.GetComponent<RectTransform>();
        if (rect is null) return false;
        pointer = rect.ScreenRect.Center;
        input.ReportPointerDown(pointer);
        releaseDue = true;
        return true;
    }

    private static GameObject? child(GameObject? parent, string name) => parent?.Transform.Find(name)?.GameObject;
}
