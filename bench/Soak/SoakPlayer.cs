using System.Numerics;
using TumbleCrate.Bench.Play;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Bench.Soak;

/// <summary>
/// The restless player of the soak: mostly it leaves the autopilot at the controls, but now and then it takes
/// the pointer and the keys itself: stray taps, holds and drags, steering by the arrow and letter keys, pauses (often
/// in the middle of a roll), the back key, leaving a run for the menu, letting a revive offer run out, turning to
/// another window (the game loses the focus and gets it back), visits to the shop (browsed by dragging too) and the
/// settings whose buttons it presses at random, and a look at the teaching picture before it taps or keys it
/// away. Every choice comes from its own seeded random source.
/// </summary>
internal sealed class SoakPlayer
{
    // Seconds of pilot play between two of the player's own doings.
    private const float MinGap = 2f, MaxGap = 10f;

    private readonly PlaySession session;
    private readonly Random random;
    private readonly List<Step> steps = new();
    private readonly List<UiButton> buttons = new();
    private int framesUntilNext;
    private GameObject? lastView;
    private int wait;

    public SoakPlayer(PlaySession session, int seed)
    {
        this.session = session;
        random = new Random(seed);
        framesUntilNext = Frames(MinGap);
    }

    /// <summary>How often each doing was begun.</summary>
    public Dictionary<string, int> Done { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether the game's window has the focus, as the player leaves it.</summary>
    public bool Focused { get; private set; } = true;

    /// <summary>The teaching picture was shown and went away.</summary>
    public bool TaughtAndDismissed => teaching is { IsDestroyed: true };

    // The teaching picture once it has been seen up.
    private GameObject? teaching;

    // The game's steering keys.
    private static readonly Key[] SteeringKeys = [Key.Left, Key.Right, Key.A, Key.D];

    // One thing to do at a frame: press or lift the pointer, a key, or wait while nobody touches anything.
    private readonly record struct Step(Action<GameEngine> Act, int FramesAfter);

    /// <summary>Acts for this frame: the player's own next step, or the pilot's.</summary>
    public void Drive()
    {
        var engine = session.Engine;
        if (wait > 0)
        {
            wait--;
            return;
        }
        if (steps.Count > 0)
        {
            var step = steps[0];
            steps.RemoveAt(0);
            step.Act(engine);
            wait = step.FramesAfter;
            return;
        }
        var view = BattleView.s_instance;
        if (view is not null && teaching is null && view.m_teachPane is { } pane && !pane.GameObject.IsDestroyed && pane.GameObject.ActiveSelf)
        {
            teaching = pane.GameObject;
            session.Pilot.Release(engine);
            LookAtTeaching(teaching);
            return;
        }
        if (view is not null && view.m_curView != lastView)
        {
            lastView = view.m_curView;
            session.Pilot.Release(engine);
            if (lastView == view.m_mainView) OnMenu(view);
            else if (lastView == view.m_faildPanel) OnResults(view);
            if (steps.Count > 0) return;
        }
        if (--framesUntilNext <= 0)
        {
            framesUntilNext = Frames(MinGap + random.NextSingle() * (MaxGap - MinGap));
            session.Pilot.Release(engine);
            Plan(engine);
            return;
        }
        session.Pilot.Drive(engine);
    }

    private void Plan(GameEngine engine)
    {
        var view = BattleView.s_instance;
        if (view is null) return;
        var roll = random.Next(100);
        var playing = Global.m_gameState == game_state.game_state_play;
        switch (roll)
        {
            case < 20:
                Count("stray taps");
                for (var i = random.Next(1, 6); i > 0; i--) Tap(AnyPoint(), random.Next(1, 8));
                break;
            case < 32:
                Count("holds");
                Hold(AnyPoint(), Frames(0.2f + random.NextSingle() * 2f));
                break;
            case < 44 when playing:
                Count("pauses");
                TapOn(Find(view.m_gameView, "btnpause"), Frames(0.5f + random.NextSingle() * 4f));
                break;
            case < 50 when playing:
                Count("back to the menu from a pause");
                TapOn(Find(view.m_gameView, "btnpause"), Frames(0.3f));
                TapOn(Find(Find(view.m_gameView, "pausePanel"), "btnhome"), Frames(0.5f));
                break;
            case < 60:
                Count("back key");
                PressKey(Key.Escape, Frames(0.3f + random.NextSingle() * 2f));
                break;
            case < 70 when Global.m_gameState == game_state.game_state_falid:
                Count("waits after a death");
                Wait(Frames(random.NextSingle() * 12f));
                break;
            case < 76 when playing:
                Count("steering by keys");
                for (var i = random.Next(1, 4); i > 0; i--) HoldKey(SteeringKeys[random.Next(SteeringKeys.Length)], Frames(0.2f + random.NextSingle() * 2f));
                break;
            case < 82:
                Count("drags");
                Drag(AnyPoint(), AnyPoint(), random.Next(2, 30));
                break;
            case < 86:
                Count("focus losses");
                steps.Add(new Step(_ => Focused = false, Frames(0.2f + random.NextSingle() * 4f)));
                steps.Add(new Step(_ => Focused = true, 1));
                break;
            default:
                Count("button storms");
                PressAnyButtons(random.Next(3, 12));
                break;
        }
    }

    // Once the menu has made its entrance: a look into the shop or the settings now and then, else the pilot starts a run.
    private void OnMenu(BattleView view)
    {
        // The menu's buttons fly in for 0.9 s.
        Wait(Frames(1.2f));
        var roll = random.Next(100);
        if (roll < 30) Visit(view.m_shopPanel, Find(view.m_mainView, "btnshop"), "btnexit", "shop visits from the menu", Shopping);
        else if (roll < 50) Visit(view.m_setView, Find(view.m_mainView, "btnset"), "btnback", "settings visits from the menu");
    }

    // The results: back to the menu, into the shop or the settings now and then, else the pilot retries.
    private void OnResults(BattleView view)
    {
        Wait(Frames(0.8f));
        var roll = random.Next(100);
        if (roll < 30 && Bound(Find(view.m_faildPanel, "btnhome")))
        {
            Count("back to the menu from the results");
            TapOn(Find(view.m_faildPanel, "btnhome"), Frames(0.5f));
        }
        else if (roll < 45) Visit(view.m_shopPanel, Find(view.m_faildPanel, "btnshop"), "btnexit", "shop visits from the results", Shopping);
        else if (roll < 55) Visit(view.m_setView, Find(view.m_faildPanel, "btnset"), "btnback", "settings visits from the results");
    }

    // Opens a panel, presses its buttons at random, and closes it, but only where the panel can be closed again.
    // Opens a panel, presses its buttons at random (or as <paramref name="browse"/> plans), and closes it, but only
    // where the panel can be closed again.
    private void Visit(GameObject? panel, GameObject? opener, string closer, string what, Action<GameObject>? browse = null)
    {
        if (panel is null || !Bound(opener) || !Bound(Find(panel, closer))) return;
        Count(what);
        // The panel makes its entrance before its buttons take presses.
        TapOn(opener, Frames(1.2f));
        if (browse is not null) browse(panel);
        else for (var i = random.Next(2, 9); i > 0; i--) steps.Add(new Step(e => PressOneOf(panel), Frames(0.2f + random.NextSingle())));
        steps.Add(new Step(e => TapAt(e, Centre(Find(panel, closer))), 1));
        steps.Add(new Step(Lift, Frames(0.5f)));
    }

    // Through the roles with the arrows or by dragging the cards, then a buy or a choice of whichever role is in front,
    // and a press at random.
    private void Shopping(GameObject shop)
    {
        for (var i = random.Next(1, 5); i > 0; i--)
        {
            if (random.Next(3) == 0 && Centre(shop) is { } middle)
            {
                // Across the cards above the arrows, by up to two roles either way.
                var across = (random.NextSingle() - 0.5f) * 400;
                Drag(middle + new Vector2(-across / 2, 150), middle + new Vector2(across / 2, 150), random.Next(3, 20));
                Wait(Frames(0.9f));
            }
            else TapOn(Find(shop, random.Next(2) == 0 ? "btnleft" : "btnright"), Frames(0.9f));
        }
        steps.Add(new Step(e => TapAt(e, Centre(Find(shop, "btnbuy")) ?? Centre(Find(shop, "btnselected"))), 1));
        steps.Add(new Step(Lift, Frames(0.6f)));
        steps.Add(new Step(e => PressOneOf(shop), Frames(0.6f)));
    }

    private void PressOneOf(GameObject panel)
    {
        buttons.Clear();
        panel.GetComponentsInChildren(buttons);
        var shopCloses = BattleView.s_instance is { } view && Bound(Find(view.m_shopPanel, "btnexit"));
        for (var i = buttons.Count - 1; i >= 0; i--)
        {
            var b = buttons[i];
            // Quitting is not part of a soak, and a shop that cannot be closed yet would end it.
            if (!b.GameObject.ActiveInHierarchy || b.Handler is "keyQuit" || (!shopCloses && b.Handler is "keyShop" or "keyshopInFaild"))
                buttons.RemoveAt(i);
        }
        if (buttons.Count == 0) return;
        if (Centre(buttons[random.Next(buttons.Count)].GameObject) is not { } at) return;
        var input = session.Engine.Input;
        input.ReportPointerDown(at);
        input.ReportPointerUp(at);
    }

    // Presses shown buttons of every screen, the outside services' included, in quick succession, in the middle of
    // whatever is moving.
    private void PressAnyButtons(int presses)
    {
        for (var i = 0; i < presses; i++) steps.Add(new Step(e => PressOneOf(e.RootObjects[random.Next(e.RootObjects.Count)]), random.Next(1, 10)));
    }

    private static bool Bound(GameObject? button) => button?.GetComponent<UiButton>() is { Target: not null, Handler: not null };

    private void Tap(Vector2 at, int framesAfter)
    {
        steps.Add(new Step(e => e.Input.ReportPointerDown(at), 1));
        steps.Add(new Step(e => e.Input.ReportPointerUp(at), framesAfter));
    }

    private void TapOn(GameObject? element, int framesAfter)
    {
        steps.Add(new Step(e => TapAt(e, Centre(element)), 1));
        steps.Add(new Step(Lift, framesAfter));
    }

    private Vector2 lastPress;

    private void TapAt(GameEngine e, Vector2? at)
    {
        if (at is not { } p) return;
        lastPress = p;
        e.Input.ReportPointerDown(p);
    }

    private void Lift(GameEngine e) => e.Input.ReportPointerUp(lastPress);

    private void Hold(Vector2 at, int frames)
    {
        steps.Add(new Step(e => e.Input.ReportPointerDown(at), frames));
        steps.Add(new Step(e => e.Input.ReportPointerUp(at), 1));
    }

    private void PressKey(Key key, int framesAfter)
    {
        steps.Add(new Step(e => e.Input.ReportKey(key, true), 1));
        steps.Add(new Step(e => e.Input.ReportKey(key, false), framesAfter));
    }

    private void HoldKey(Key key, int frames)
    {
        steps.Add(new Step(e => e.Input.ReportKey(key, true), frames));
        steps.Add(new Step(e => e.Input.ReportKey(key, false), 1));
    }

    // Pointer down, moved a step a frame along the line, and up at its end.
    private void Drag(Vector2 from, Vector2 to, int moves)
    {
        steps.Add(new Step(e => e.Input.ReportPointerDown(from), 1));
        for (var i = 1; i <= moves; i++)
        {
            var at = Vector2.Lerp(from, to, i / (float)moves);
            steps.Add(new Step(e => e.Input.ReportPointerMove(at), 1));
        }
        steps.Add(new Step(e => e.Input.ReportPointerUp(to), 1));
    }

    // A while on the teaching picture, a steering key or a stray drag that must not start the run, then a tap on it or
    // the key that presses it.
    private void LookAtTeaching(GameObject picture)
    {
        Count("teaching pictures");
        Wait(Frames(0.5f + random.NextSingle() * 3f));
        if (random.Next(2) == 0) HoldKey(SteeringKeys[random.Next(SteeringKeys.Length)], Frames(0.3f));
        else Drag(AnyPoint(), AnyPoint(), random.Next(2, 10));
        if (random.Next(2) == 0) TapOn(picture, Frames(0.5f));
        else PressKey(random.Next(2) == 0 ? Key.Enter : Key.Space, Frames(0.5f));
    }

    private void Wait(int frames) => steps.Add(new Step(_ => { }, frames));

    private Vector2 AnyPoint() => new(random.NextSingle() * Screen.LogicalWidth, random.NextSingle() * Screen.LogicalHeight);

    private static Vector2? Centre(GameObject? element) =>
        element is { ActiveInHierarchy: true } && element.GetComponent<RectTransform>() is { } rect ? rect.ScreenRect.Center : null;

    private static GameObject? Find(GameObject? parent, string name) => parent?.Transform.Find(name)?.GameObject;

    private void Count(string what) => Done[what] = Done.GetValueOrDefault(what) + 1;

    private static int Frames(float seconds) => Math.Max(1, (int)(seconds / PlaySession.FrameSeconds));
}
