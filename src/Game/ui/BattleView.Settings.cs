using TumbleCrate.Engine.Tweening;
using TumbleCrate.Engine.UI;

/// <summary>
/// The settings view with its sound and music switches, the share, challenge and leaderboard buttons of every
/// screen, the free-coin video buttons, and the social network's start-up and login completion.
/// </summary>
public partial class BattleView
{
    private const string SwitchOn = "UITexture/voice";
    private const string SwitchOff = "UITexture/voice_1";
    internal const string FetchAdsFailed = "fetch ads failed";

    /// <summary>Free-coin videos paid out today beyond which the buttons refuse.</summary>
    private const int DailyVideoAllowance = 9;

    public void keySet()
    {
        playClick();
        m_curView!.SetActive(false);
        m_setView.SetActive(true);
        m_curView = m_setView;
        showSwitch("sound", AudioManager.m_soundEnable);
        showSwitch("music", AudioManager.m_musicEnable);
        var view = m_setView.Transform;
        enterFrom(view.Find("sound")!, Axis.X, 500, 0);
        enterFrom(view.Find("music")!, Axis.X, -500, 0);
        enterFrom(view.Find("btnback")!, Axis.Y, -300, 0);
        enterFrom(view.Find("tnf")!, Axis.Y, -300, 0.1f);
        enterFrom(view.Find("btnads")!, Axis.Y, -300, 0.2f);
    }

    /// <summary>
    /// Back to the main menu. Opened from the results panel, the ended run is cleared on the way as the results'
    /// own way back does, so that a start from the menu begins on a fresh cube rather than the dead one.
    /// </summary>
    public void keyBtnSetViewExit()
    {
        playClick();
        m_curView!.SetActive(false);
        if (Global.m_gameState == game_state.game_state_falid)
        {
            resetRole();
            Global.Score = 0;
            updateScore();
            parkChaser();
            Global.m_gameState = game_state.game_state_ready;
        }
        m_mainView.SetActive(true);
        m_curView = m_mainView;
        showMainViewAction();
    }

    /// <summary>The click is tried before the change: turning sound off clicks, turning it on is silent.</summary>
    public void keyBtnSetViewSound()
    {
        playClick();
        AudioManager.m_soundEnable = !AudioManager.m_soundEnable;
        showSwitch("sound", AudioManager.m_soundEnable);
    }

    public void keyBtnSetViewMusic()
    {
        AudioManager.m_musicEnable = !AudioManager.m_musicEnable;
        var player = AudioManager.m_commonPlayer!;
        showSwitch("music", AudioManager.m_musicEnable);
        if (AudioManager.m_musicEnable)
        {
            if (!player.IsPlaying) AudioManager.playMusic(player);
        }
        else if (player.IsPlaying)
        {
            AudioManager.stopMusic(player);
        }
        playClick();
    }

    public void keyBtnSetViewShare() => shareButton(false, nameof(keyBtnSetViewShare));

    public void keyShareInFailed() => shareButton(false, nameof(keyShareInFailed));

    public void keyShare() => shareButton(true, nameof(keyShare));

    public void keyShareInGame() => shareButton(true, nameof(keyShareInGame));

    public void keyRank()
    {
        playClick();
        showLeaderboard();
        sendScreenEvent("keyrank");
    }

    public void keyRankInFailed()
    {
        showLeaderboard();
        sendScreenEvent(nameof(keyRankInFailed));
        playClick();
    }

    public void keyBtnSetViewAds()
    {
        if (videoLimitReached()) return;
        playClick();
        sendScreenEvent(nameof(keyBtnSetViewAds));
        if (showVideo()) return;
        androidMethd.showMobileToast(FetchAdsFailed);
        sendScreenEvent("adsfailed");
    }

    public void keyVedioAds()
    {
        if (videoLimitReached()) return;
        sendScreenEvent(nameof(keyVedioAds));
        playClick();
        if (showVideo()) return;
        sendScreenEvent("adsfailed");
        androidMethd.showMobileToast(FetchAdsFailed);
    }

    /// <summary>The social network has finished initialising.</summary>
    public void InitCallback()
    {
        FBAppEvents.LaunchEvent();
        if (SocialNetwork.IsLoggedIn) OnLoginComplete();
    }

    /// <summary>
    /// A login has ended (or the network came up with a user): fetches the profile and friends and runs a share,
    /// else a challenge, that waited for it. A login that left nobody logged in changes nothing.
    /// </summary>
    public void OnLoginComplete()
    {
        if (!SocialNetwork.IsLoggedIn) return;
        FBGraph.GetPlayerInfo();
        FBGraph.GetFriends();
        FBGraph.GetInvitableFriends();
        if (m_requestShare)
        {
            m_requestShare = false;
            FBShare.ShareBrag();
        }
        else if (m_requestChallenge)
        {
            m_requestChallenge = false;
            FBRequest.RequestChallenge();
        }
        showMsg("login success!");
    }

    private void initSocialNetwork()
    {
        if (!SocialNetwork.IsInitialized) SocialNetwork.Init(InitCallback);
    }

    private void socialApplicationPause(bool pauseStatus)
    {
        if (pauseStatus || World.Application.IsEditor) return;
        if (SocialNetwork.IsInitialized) FBAppEvents.LaunchEvent();
        else SocialNetwork.Init(InitCallback);
    }

    /// <summary>The day's free-coin videos are used up: says so and refuses (without a click).</summary>
    internal bool videoLimitReached()
    {
        if (Global.m_adsCount <= DailyVideoAllowance) return false;
        showMsg("10 times limit per day");
        return true;
    }

    /// <summary>Shows a rewarded video when one is available; false when there is none.</summary>
    internal bool showVideo()
    {
        var ads = World.Outside().RequireRewardedVideo();
        if (!ads.IsAvailable) return false;
        ads.Show();
        return true;
    }

    /// <summary>A brag share or a challenge; logged out, the login comes first and its completion runs it.</summary>
    private void shareButton(bool challenge, string eventKey)
    {
        playClick();
        if (SocialNetwork.IsLoggedIn)
        {
            if (challenge) FBRequest.RequestChallenge();
            else FBShare.ShareBrag();
        }
        else
        {
            if (challenge) m_requestChallenge = true;
            else m_requestShare = true;
            FBLogin.PromptForLogin(OnLoginComplete);
        }
        sendScreenEvent(eventKey);
    }

    /// <summary>Signed in, the leaderboard opens; signed out, the sign-in posts the best score and then opens it.</summary>
    private static void showLeaderboard()
    {
        if (GoogleGameUtils.Authenticated)
        {
            GoogleGameUtils.DoLeaderboardUI();
            return;
        }
        GoogleGameUtils.upscore = Global.MaxScore;
        GoogleGameUtils.requestLoadScore = true;
        GoogleGameUtils.requestRank = true;
        GoogleGameUtils.Authenticate();
    }

    private void showSwitch(string row, bool on) =>
        m_setView.Transform.Find(row)!.Find("Button")!.GameObject.GetComponent<UiImage>()!.Sprite = loadSprite(on ? SwitchOn : SwitchOff);
}
