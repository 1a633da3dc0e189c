using System.Globalization;
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Tweening;
using TumbleCrate.Engine.UI;

// The end of a run: the pause after death, the revive offer and its countdown, revives paid with coins or a
// rewarded video, the results screen, the reward popup, the rating prompt and the ways out of the results.
public partial class BattleView
{
    public const int RelifePrice = 300;
    public const int GoldRelifeLimit = 3;
    public const int AdsRelifeLimit = 2;
    public const int VideoReward = 300;
    public const int RateReward = 500;
    public const float RelifeSeconds = 10;
    public const float CountUpSeconds = 1.5f;

    /// <summary>The cube stands this high on a floored cell.</summary>
    private const float RoleHeight = 0.35f;
    private const string RatedKey = "rate";
    private const string NewBestBadge = "newBest";

    [NonSerialized] private int m_shownRelifeSeconds = int.MinValue;
    // The best score the results screen shows, so that its text is made again only when the best changes.
    [NonSerialized] private int m_shownTop = int.MinValue;

    /// <summary>Starts the end of the run; the cube or the chaser has already set the failed state.</summary>
    public void showFaild()
    {
        // Decided now, from the counts at this moment.
        if (m_goldRelifeCount >= GoldRelifeLimit && m_adsRelifeCount >= AdsRelifeLimit) Invoke(nameof(showFaild2), 1);
        else Invoke(nameof(showRelife), 1);
        // The best score itself moves on the results screen, so a revived run that dies higher again posts again.
        if (Global.Score > Global.MaxScore && GoogleGameUtils.Authenticated) GoogleGameUtils.DoPostScore(Global.Score);
        m_feedback.died();
    }

    /// <summary>The revive offer with its ten-second countdown; a marker shows on each kind of revive used up.</summary>
    public void showRelife()
    {
        m_showrelife = true;
        m_relifeTime = RelifeSeconds;
        showRelifeSeconds((int)RelifeSeconds);
        var panel = relifePanel;
        panel.SetActive(true);
        find(panel, "Image_gold").SetActive(m_goldRelifeCount >= GoldRelifeLimit);
        find(panel, "Image_ads").SetActive(m_adsRelifeCount >= AdsRelifeLimit);
    }

    // Stands still while a revive video plays.
    private void updateRelifeCountdown()
    {
        if (!m_showrelife || m_requestAdsRelife) return;
        m_relifeTime -= World.Time.DeltaTime;
        if (m_relifeTime <= 0) keyExitRelife();
        showRelifeSeconds((int)m_relifeTime);
    }

    /// <summary>Revives the cube where it died, on a cleared and fully floored grid; paid with coins when <paramref name="needgold"/>.</summary>
    public void keyRelife(bool needgold)
    {
        if (needgold)
        {
            // The balance is tested before the limit.
            if (Global.Gold < RelifePrice)
            {
                showMsg("need more gold");
                return;
            }
            if (m_goldRelifeCount >= GoldRelifeLimit)
            {
                showMsg("3 times limit");
                return;
            }
            Global.addGold(-RelifePrice);
            updateGold();
            Global.saveData();
            sendScreenEvent("keyRelife");
            m_goldRelifeCount++;
        }

        m_showrelife = false;
        m_requestAdsRelife = false;
        clearGrid();
        var role = Global.m_role!;
        var at = role.Transform.Position;
        role.Transform.Position = new Vector3(at.X, RoleHeight, at.Z);
        role.Transform.Rotation = Quaternion.Identity;
        Global.m_gameState = game_state.game_state_play;
        role.SetActive(true);
        role.GetComponent<rotate>()!.relife();
        parkChaser();
        relifePanel.SetActive(false);
        pausePanel.SetActive(false);
        playClick();
    }

    /// <summary>Asks for a rewarded video to revive; the countdown stands still until the video pays, fails or closes.</summary>
    public void keyAdsRelife()
    {
        if (m_adsRelifeCount >= AdsRelifeLimit)
        {
            showMsg("2 times limit");
            return;
        }
        m_requestAdsRelife = true;
        playClick();
        if (showVideo()) return;
        m_requestAdsRelife = false;
        androidMethd.showMobileToast(FetchAdsFailed);
        sendScreenEvent("adsfailed");
    }

    // One handler for every rewarded video of the game: a revive when one was asked for, free coins otherwise.
    private void RewardedVideoAdRewardedEvent(string placement)
    {
        if (m_requestAdsRelife)
        {
            m_requestAdsRelife = false;
            m_adsRelifeCount++;
            keyRelife(false);
            sendScreenEvent("adsSuccess_relife");
            return;
        }
        Global.addGold(VideoReward);
        showReward(VideoReward);
        updateGold();
        Global.m_adsCount++;
        Global.saveData();
        sendScreenEvent("adsSuccess_gold");
    }

    private void RewardedVideoAdShowFailedEvent(string error) => m_requestAdsRelife = false;

    // A video closed before it paid revives nothing: the offer counts down again from where it stood, and a later
    // free-coin video pays coins. A paid video has been handled by the payout, which comes first.
    private void RewardedVideoAdClosedEvent() => m_requestAdsRelife = false;

    /// <summary>Gives up the revive: the results screen.</summary>
    public void keyExitRelife()
    {
        m_showrelife = false;
        m_requestAdsRelife = false;
        relifePanel.SetActive(false);
        pausePanel.SetActive(false);
        showFaild2();
        playClick();
    }

    /// <summary>The results screen: the score counting up, the best score, the rating prompt on a high enough new best.</summary>
    public void showFaild2()
    {
        var scoreText = find(m_faildPanel, "Text_score").GetComponent<UiText>()!;
        // A count-up cut short by a quick retry would start again with the last run's score.
        if (scoreText.GameObject.GetComponent<TextNumberAction>() is { } unfinished) World.Destroy(unfinished);
        m_gameView.SetActive(false);
        m_faildPanel.SetActive(true);
        m_curView = m_faildPanel;
        var score = Global.Score;
        scoreText.Text = NumberText.Of(score);

        var newBest = Global.MaxScore < score;
        if (newBest)
        {
            Global.MaxScore = score;
            if (score >= Global.m_rateScore && !World.Preferences.HasKey(RatedKey))
            {
                showRate();
                if (Global.m_rateScore == 50) Global.m_rateScore = 120;
            }
        }
        if (m_shownTop != Global.MaxScore)
        {
            m_shownTop = Global.MaxScore;
            find(m_faildPanel, "Text").GetComponent<UiText>()!.Text = "Top:" + Global.MaxScore.ToString(CultureInfo.InvariantCulture);
        }

        var count = scoreText.GameObject.AddComponent<TextNumberAction>();
        count.m_Duration = CountUpSeconds;
        count.m_endNumber = score;
        count.m_startNumber = 0;
        count.m_text = scoreText;
        showNewBest(newBest);
        if (newBest) m_feedback.celebrate();

        enterResultsButtons();
        Global.saveData();
        World.Outside().Runs?.End(score, Global.Gold, m_goldRelifeCount, m_adsRelifeCount);
    }

    /// <summary>The reward popup: "X" and the amount, its card popping in.</summary>
    public void showReward(int num)
    {
        m_reawrdTxt.Text = "X" + num.ToString(CultureInfo.InvariantCulture);
        m_rewardPanel.SetActive(true);
        var card = find(m_rewardPanel, "Image").Transform;
        World.Tweens.Kill(card);
        popIn(card);
    }

    public void showRate()
    {
        m_rateView.SetActive(true);
        popIn(find(m_rateView, "Image").Transform);
    }

    /// <summary>Opens the store's rating page; the first time, pays the rating reward without waiting for a rating.</summary>
    public void keyRate()
    {
        playClick();
        androidMethd.Rate();
        var prefs = World.Preferences;
        if (!prefs.HasKey(RatedKey))
        {
            Global.addGold(RateReward);
            updateGold();
            Global.saveData();
            showReward(RateReward);
        }
        if (m_rateView.ActiveSelf) m_rateView.SetActive(false);
        prefs.SetInt(RatedKey, 1);
        Global.saveStore();
        sendScreenEvent("rate");
    }

    public void keyDisRate()
    {
        m_rateView.SetActive(false);
        playClick();
    }

    /// <summary>A new run straight from the results screen, with fresh revive counts.</summary>
    public void keyRetry()
    {
        resetRelifeCounts();
        m_gameView.SetActive(true);
        relifePanel.SetActive(false);
        pausePanel.SetActive(false);
        m_faildPanel.SetActive(false);
        resetRole();
        parkChaser();
        Global.Score = 0;
        updateScore();
        playClick();
        beginRecording();
    }

    /// <summary>From the results screen back to the main menu.</summary>
    public void keyBackInFaild()
    {
        m_faildPanel.SetActive(false);
        backToMenu();
        playClick();
    }

    /// <summary>The role shop over the results screen, which tells the shop where it was opened from.</summary>
    public void keyshopInFaild()
    {
        m_shopPanel.SetActive(true);
        playClick();
    }

    /// <summary>
    /// Resets the cube on a fresh map and shows the main menu in the ready state, the chaser parked; used by the
    /// results screen's and the pause panel's back buttons and by a role chosen in the shop opened from the results.
    /// </summary>
    internal void backToMenu()
    {
        resetRole();
        Global.Score = 0;
        updateScore();
        Global.m_gameState = game_state.game_state_ready;
        m_mainView.SetActive(true);
        m_curView = m_mainView;
        parkChaser();
        showMainViewAction();
    }

    // A run begun from the menu is a new run as much as a retry is: it gets every revive again.
    private void resetRelifeCounts()
    {
        m_adsRelifeCount = 0;
        m_goldRelifeCount = 0;
    }

    private GameObject relifePanel => find(m_gameView, "Panel");

    /// <summary>
    /// Hands every grid content back to the pool and floors every hole. A tile forgets its content as it hands it
    /// back (and forgets content that is back already), so that no later row advance hands an object back from
    /// under the tile that took it from the pool next.
    /// </summary>
    private static void clearGrid()
    {
        var map = Global.m_mapLayer!;
        var tiles = map.m_tileLayer.m_tiles;
        for (var i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            if (tile.m_gameObject is { } content)
            {
                if (content.ActiveInHierarchy) map.recycleObject(content);
                tile.m_gameObject = null;
            }
            if (tile.m_object is { ActiveSelf: false } floor) floor.SetActive(true);
        }
    }

    private void showRelifeSeconds(int seconds)
    {
        if (seconds == m_shownRelifeSeconds) return;
        m_shownRelifeSeconds = seconds;
        m_txtRelifeTime.Text = NumberText.Of(seconds);
    }

    // The column of icon buttons rises from below one after another; the two wide buttons slide in from the right.
    // Once rated, the free-coin button takes the rate button's place and the rate icon joins the column.
    private void enterResultsButtons()
    {
        var rated = World.Preferences.HasKey(RatedKey);
        var rate = find(m_faildPanel, "Btnrate");
        var ads = find(m_faildPanel, "btnads2");
        var rate2 = find(m_faildPanel, "btnrate2");
        rate.SetActive(!rated);
        ads.SetActive(rated);
        rate2.SetActive(rated);

        enterFrom(find(m_faildPanel, "btnset").Transform, Axis.Y, -300, 0);
        enterFrom(find(m_faildPanel, "btnshare").Transform, Axis.Y, -300, 0.1f);
        if (rated) enterFrom(rate2.Transform, Axis.Y, -300, 0.2f);
        enterFrom(find(m_faildPanel, "btnshop").Transform, Axis.Y, -300, 0.3f);
        enterFrom(find(m_faildPanel, "btnrank").Transform, Axis.Y, -300, 0.4f);
        enterFrom(find(m_faildPanel, "Button").Transform, Axis.X, 500, 0);
        enterFrom((rated ? ads : rate).Transform, Axis.X, 500, 0);
    }

    // A new best shows its badge the moment the count-up reaches the score; otherwise the badge stays hidden.
    private void showNewBest(bool newBest)
    {
        if (m_faildPanel.Transform.Find(NewBestBadge) is not { } badge) return;
        World.Tweens.Kill(badge);
        badge.GameObject.SetActive(newBest);
        if (!newBest) return;
        badge.LocalScale = Vector3.Zero;
        World.Tweens.Scale(badge, Vector3.One, 0.5f).SetEase(Ease.OutBack).SetDelay(CountUpSeconds);
    }

    private void popIn(Transform element)
    {
        element.LocalScale = Vector3.Zero;
        World.Tweens.Scale(element, Vector3.One, 0.5f).SetEase(Ease.OutBack);
    }

    private static GameObject find(GameObject parent, string name) => parent.Transform.Find(name)!.GameObject;
}
