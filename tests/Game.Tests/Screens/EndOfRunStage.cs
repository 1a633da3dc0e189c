using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Harness;
using static TumbleCrate.Game.Tests.Harness.GameHarness;

namespace TumbleCrate.Game.Tests.Screens;

/// <summary>
/// The real game scene past its logos, with the teaching picture already dismissed, a recording host standing in
/// for the Android host and the desktop's rewarded videos one second long: runs are started, ended and revived
/// through the buttons a player presses.
/// </summary>
public sealed class EndOfRunStage : IDisposable
{
    public EndOfRunStage(int seed = 1)
    {
        H = new GameHarness(seed);
        H.Preferences.SetInt("isteach", 1);
        H.LoadGameScene();
        HostBridge.AttachStandIn(H.Engine, Host);
        Ads = Assert.IsType<VideoAdOverlay>(H.Services.RewardedVideo);
        Ads.m_seconds = 1;
        H.PastTheLogos();
    }

    public GameHarness H { get; }
    public RecordingAndroidHost Host { get; } = new();
    public VideoAdOverlay Ads { get; }

    public BattleView View => H.Battle;
    public GameObject Offer => Child(View.m_gameView, "Panel");
    public GameObject Results => View.m_faildPanel;
    public GameObject Shop => View.m_shopPanel;
    public GameObject Marker(string name) => Child(Offer, name);
    public string CountdownText => View.m_txtRelifeTime.Text;
    public string ResultText(string name) => Child(Results, name).GetComponent<UiText>()!.Text;
    public int Clicks => H.Played.Count(c => c == "Click");

    /// <summary>Analytics events as "key param", in the order they were sent.</summary>
    public IEnumerable<string> Events => Host.Calls.Where(c => c.Method == "tdEvent").Select(c => $"{c.Args[0]} {c.Args[1]}");

    /// <summary>Host toasts and analytics events in one list, in the order they were sent.</summary>
    public IEnumerable<string> HostCalls => Host.Calls.Select(c => c.Method == "tdEvent" ? $"event {c.Args[0]}" : $"{c.Method} {string.Join(",", c.Args)}");

    /// <summary>Texts of the battle view's toasts on screen now.</summary>
    public IEnumerable<string> Toasts => View.Messages();

    public rotate Cube => Global.m_role!.GetComponent<rotate>()!;

    public void Press(GameObject parent, string name) => H.TapOn(Child(parent, name));

    /// <summary>Presses the main menu's start button, once it has come to rest.</summary>
    public void StartRun()
    {
        var start = Child(View.m_mainView, "btnstart");
        while (H.Engine.Tweens.IsTweening(start.Transform)) H.Step();
        H.TapOn(start);
    }

    /// <summary>The chaser's capture, as it happens in play: failed state, the failure flow, then the cube's death.</summary>
    public void Die()
    {
        Global.m_gameState = game_state.game_state_falid;
        View.showFaild();
        Cube.roleDie();
    }

    /// <summary>A death, and the second until the revive offer (or the results) opens; returns the frames it took.</summary>
    public int DieAndWait()
    {
        Die();
        var frames = 0;
        while (!Offer.ActiveSelf && !Results.ActiveSelf)
        {
            Assert.True(frames <= 61, "the end of the run should show within a second");
            H.Step();
            frames++;
        }
        return frames;
    }

    /// <summary>A revive paid with coins from the open offer (the balance is topped up to pay it).</summary>
    public void ReviveWithCoins()
    {
        if (Global.Gold < BattleView.RelifePrice) Global.Gold = BattleView.RelifePrice;
        Press(Offer, "btngold");
    }

    /// <summary>A revive by a video watched to its end from the open offer.</summary>
    public void ReviveWithVideo()
    {
        Press(Offer, "btnads");
        H.StepSeconds(Ads.m_seconds + 0.1f);
    }

    /// <summary>Ends a run started from the menu with <paramref name="score"/>, straight to the results screen.</summary>
    public void EndRunWith(int score)
    {
        if (!View.m_gameView.ActiveSelf) StartRun();
        Global.Score = score;
        DieAndWait();
        // Given up between frames, so that the results screen's first frame is the next one.
        if (Offer.ActiveSelf) View.keyExitRelife();
        Assert.True(Results.ActiveSelf, "the results screen should be up");
    }

    public void Dispose() => H.Dispose();
}
