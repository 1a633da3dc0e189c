using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.Tweening;
using TumbleCrate.Engine.UI;
using zdyUI;

/// <summary>
/// The one UI controller of the game scene: menus, the in-run view, pause and the quit dialog, and the place
/// where the game state moves between menu, play and pause. Panels and buttons are the scene's; named children
/// are looked up when they are used. The end of a run and the settings live in the other partial files.
/// </summary>
public partial class BattleView : BaseUI
{
    public GameObject m_faildPanel = null!;
    public GameObject m_mainView = null!;
    public GameObject m_gameView = null!;
    public GameObject m_setView = null!;
    public GameObject m_exitView = null!;
    public GameObject m_rateView = null!;
    public UiText m_gloeText = null!;
    public UiText m_scoreText = null!;
    public UiText m_txtRelifeTime = null!;
    public UiImage m_teachPane = null!;
    public GameObject m_rewardPanel = null!;
    public GameObject m_shopPanel = null!;
    public UiText m_reawrdTxt = null!;
    /// <summary>Resource paths of the map templates; the last entry is never drawn.</summary>
    public string[] m_mapPrefabs = [];
    public GameObject m_eftWater = null!;
    public ParticleEffect m_deadEft = null!;
    public Transform? m_runEft;
    /// <summary>Resource paths of the cube templates, one per role index.</summary>
    public string[] m_rolePrefabs = [];
    /// <summary>The price of each role, by role index: design data from the role table.</summary>
    public int[] m_rolePrices = [];
    public UiImage m_logo1 = null!;
    public UiImage m_logo2 = null!;
    public GameObject? m_curView;
    public static BattleView? s_instance;
    public bool m_requestShare;
    public bool m_requestChallenge;
    public bool m_requestAdsRelife;
    public bool m_showrelife;
    public float m_relifeTime = 10;
    public int m_adsRelifeCount;
    public int m_goldRelifeCount;
    /// <summary>What the player sees and hears on top of the game's events.</summary>
    public GameFeedback m_feedback = null!;
    /// <summary>The balance display behind <see cref="m_gloeText"/>: counts up to a higher balance.</summary>
    public RollingNumber m_goldCounter = null!;

    /// <summary>Where a freshly loaded cube stands.</summary>
    public static readonly Vector3 RoleStart = new(3.5f, 0.35f, 1.5f);

    /// <summary>The chaser waits this far back while no run is under way.</summary>
    public const float ParkedChaserZ = -100f;

    private const string ToastBackground = "img_toastbg";
    private const string TeachingPicture = "UITexture/teaching";
    private static readonly Vector4 ToastColor = Vector4.One;

    // The number the score text shows, so that the text is rebuilt only when its number changes.
    [NonSerialized] private int m_shownScore = int.MinValue;

    protected override void OnCreate()
    {
        s_instance = this;
        m_curView = m_mainView;
        Global.m_gameState = game_state.game_state_ready;
        for (var i = 0; i < m_rolePrices.Length; i++) Global.setRolePrice(i, m_rolePrices[i]);
        initSocialNetwork();
        var ads = World.Outside().RequireRewardedVideo();
        ads.Rewarded += placement => RewardedVideoAdRewardedEvent(placement);
        ads.ShowFailed += error => RewardedVideoAdShowFailedEvent(error);
        ads.Closed += () => RewardedVideoAdClosedEvent();
    }

    protected override void OnStart()
    {
        World.Tweens.Fade(m_logo2, 0, 1).SetDelay(1).OnComplete(removeLogo);
        if (Global.m_mapLayer is null || Global.m_mapLayer.IsDestroyed) makeMap();
        m_runEft = World.InstantiateRecyclable(Global.m_mapLayer!.m_runEft).Transform;
        RunClock.Join(m_runEft.GameObject);
        showMainViewAction();
        updateGold();
        loadRole();
    }

    protected override void OnUpdate()
    {
        // The quit dialog opens over whatever is up; a run goes on behind it.
        if (World.Input.GetKeyDown(Key.Escape)) m_exitView.SetActive(true);
        updateRelifeCountdown();
    }

    protected override void OnApplicationPause(bool pauseStatus)
    {
        World.Outside().RequireRewardedVideo().NotifyApplicationPause(pauseStatus);
        socialApplicationPause(pauseStatus);
    }

    public void removeLogo()
    {
        World.Destroy(m_logo1);
        World.Destroy(m_logo2);
    }

    /// <summary>Makes a map from one of the templates, drawn at random; the last listed is never drawn.</summary>
    public void makeMap()
    {
        var before = World.Random.State;
        var path = m_mapPrefabs[World.Random.Range(0, m_mapPrefabs.Length - 1)];
        World.Outside().Runs?.MapMade(before, path);
        World.InstantiateRecyclable(loadTemplate(path, "map"));
    }

    /// <summary>Replaces the cube with a fresh one of the chosen role.</summary>
    public void loadRole()
    {
        if (Global.m_role is not null) World.Destroy(Global.m_role);
        var role = World.Instantiate(loadTemplate(m_rolePrefabs[Global.m_curUsedRoldIdx], "role"));
        role.Transform.Position = RoleStart;
    }

    /// <summary>The main menu's entrance: the start button drops in from above, the others rise from below.</summary>
    public void showMainViewAction()
    {
        var menu = m_mainView.Transform;
        enterFrom(menu.Find("btnstart")!, Axis.Y, 500, 0);
        enterFrom(menu.Find("btnset")!, Axis.Y, -300, 0);
        enterFrom(menu.Find("btnshare")!, Axis.Y, -300, 0.1f);
        enterFrom(menu.Find("btnshop")!, Axis.Y, -300, 0.3f);
        enterFrom(menu.Find("btnrank")!, Axis.Y, -300, 0.4f);
    }

    public void updateScore()
    {
        showNumber(m_scoreText, Global.Score, ref m_shownScore);
        m_feedback.scored(Global.Score);
    }

    public void updateGold() => m_goldCounter.show(Global.Gold);

    public void showMsg(string str) => ShowToast(GameObject.GetComponent<RectTransform>()!, str, ToastColor, ToastBackground, 20);

    public void keyStart()
    {
        if (World.Preferences.GetInt("isteach", 0) != 0)
        {
            m_mainView.SetActive(false);
            resetRelifeCounts();
            Global.m_gameState = game_state.game_state_play;
            Global.Score = 0;
            m_gameView.SetActive(true);
            m_curView = m_gameView;
            updateScore();
            playClick();
            beginRecording();
            return;
        }
        m_teachPane.GameObject.SetActive(true);
        m_teachPane.Sprite = loadSprite(TeachingPicture);
    }

    public void keyteach()
    {
        World.Destroy(m_teachPane.GameObject);
        World.Resources.UnloadUnused();
        World.Preferences.SetInt("isteach", 1);
        Global.saveStore();
        keyStart();
    }

    public void keyPause()
    {
        if (pauseRun()) playClick();
    }

    /// <summary>
    /// Pauses a run under way and opens the pause panel, as the pause button does but without its click (the
    /// desktop calls it when the window loses focus). The button stays on screen in the second between a death
    /// and its offer; only a run under way pauses. False when there was nothing to pause.
    /// </summary>
    public bool pauseRun()
    {
        if (Global.m_gameState != game_state.game_state_play) return false;
        Global.m_gameState = game_state.game_state_pause;
        pausePanel.SetActive(true);
        m_runEft!.GameObject.SetActive(false);
        return true;
    }

    public void keyResume()
    {
        playClick();
        pausePanel.SetActive(false);
        Global.m_gameState = game_state.game_state_play;
        m_runEft!.GameObject.SetActive(true);
    }

    /// <summary>Leaves the run from the pause panel: its score is dropped unsaved and the menu comes back.</summary>
    public void keyBackInGame()
    {
        World.Outside().Runs?.Abandon();
        playClick();
        pausePanel.SetActive(false);
        m_gameView.SetActive(false);
        backToMenu();
    }

    public void keyShop()
    {
        m_shopPanel.SetActive(true);
        playClick();
    }

    public void keyDisReward()
    {
        m_rewardPanel.SetActive(false);
        playClick();
    }

    public void keyDisExitView()
    {
        playClick();
        m_exitView.SetActive(false);
    }

    public void keyQuit()
    {
        playClick();
        World.Application.Quit();
    }

    /// <summary>The run under way is recorded from this step on, with what it starts from.</summary>
    private void beginRecording() => World.Outside().Runs?.Begin(World, Global.m_curUsedRoldIdx, Global.Gold,
        Global.m_bigSnake?.GetComponent<move>()?.m_moveSpd ?? 1f);

    private GameObject pausePanel => m_gameView.Transform.Find("pausePanel")!.GameObject;

    /// <summary>Shows the cube again and puts it back at its start on a fresh map (which also sets play).</summary>
    private static void resetRole()
    {
        var role = Global.m_role!;
        role.SetActive(true);
        role.GetComponent<rotate>()!.retry();
    }

    /// <summary>Moves the chaser back out of the way, keeping its x and y.</summary>
    internal static void parkChaser()
    {
        var chaser = Global.m_bigSnake!.Transform;
        var p = chaser.Position;
        chaser.Position = p with { Z = ParkedChaserZ };
    }

    /// <summary>
    /// A screen entrance: the element jumps <paramref name="offset"/> along <paramref name="axis"/> at once and,
    /// after <paramref name="delay"/>, eases back with an overshoot to where it stood at this call.
    /// </summary>
    private void enterFrom(Transform element, Axis axis, float offset, float delay)
    {
        var p = element.LocalPosition;
        var rest = axis switch { Axis.X => p.X, Axis.Y => p.Y, _ => p.Z };
        element.LocalPosition = axis switch
        {
            Axis.X => p with { X = p.X + offset },
            Axis.Y => p with { Y = p.Y + offset },
            _ => p with { Z = p.Z + offset },
        };
        World.Tweens.MoveAxis(element, axis, rest, 0.5f, local: true).SetEase(Ease.OutBack).SetDelay(delay);
    }

    private static void showNumber(UiText text, int value, ref int shown)
    {
        if (value == shown) return;
        shown = value;
        text.Text = NumberText.Of(value);
    }

    private GameObject loadTemplate(string path, string kind) =>
        World.Resources.Load<GameObject>(path) ?? throw new InvalidOperationException($"No {kind} template is registered at '{path}'.");
}
