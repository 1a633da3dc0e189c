using System.Numerics;
using Microsoft.Extensions.Logging;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

/// <summary>
/// The desktop's rewarded videos: a short "video" drawn over the game with a countdown. Watched to its end it
/// pays out; its close button ends it early without a reward, as real rewarded videos allow. Availability and a
/// failure to show come from the settings, so that every path of the screens can be tried.
/// </summary>
public sealed class VideoAdOverlay : Component, IRewardedVideoClient
{
    public const string Placement = "DefaultRewardedVideo";

    /// <summary>The overlay, hidden between videos.</summary>
    public GameObject m_screen = null!;
    public UiText m_countdown = null!;
    /// <summary>The bar that fills while the video runs; its full width is its width in the scene.</summary>
    public RectTransform m_progress = null!;
    /// <summary>The advertised picture, which bobs while the video runs.</summary>
    public Transform m_picture = null!;

    public bool m_available = true;
    public bool m_failsToShow;
    public float m_seconds = 5f;

    [NonSerialized] private bool m_showing;
    [NonSerialized] private bool m_paused;
    [NonSerialized] private float m_left;
    [NonSerialized] private int m_shownSeconds;
    // The countdown's texts, one per second of the video, and the calls that tell a video's end, made with the overlay
    // and reused by every video.
    [NonSerialized] private string[] m_countdownTexts = [];
    [NonSerialized] private Action? m_tellRewarded, m_tellClosed;
    [NonSerialized] private float m_fullWidth;

    public event Action<string>? Rewarded;
    public event Action<string>? ShowFailed;
    public event Action? Closed;

    public bool IsAvailable => m_available && !m_showing;

    /// <summary>Whether a video is on screen.</summary>
    public bool IsShowing => m_showing;

    protected override void OnCreate()
    {
        var services = World.Outside();
        m_available = services.Settings.RewardedVideoAvailable;
        m_failsToShow = services.Settings.RewardedVideoFailsToShow;
        m_seconds = (float)services.Settings.RewardedVideoLength.TotalSeconds;
        m_countdownTexts = new string[(int)MathF.Ceiling(MathF.Max(m_seconds, 0)) + 1];
        for (var seconds = 0; seconds < m_countdownTexts.Length; seconds++) m_countdownTexts[seconds] = countdownText(seconds);
        m_tellRewarded = () => Rewarded?.Invoke(Placement);
        m_tellClosed = () => Closed?.Invoke();
        m_fullWidth = m_progress.SizeDelta.X;
        services.RewardedVideo = this;
    }

    public void Show()
    {
        if (!IsAvailable || m_failsToShow)
        {
            tellFailed(m_showing ? "A video is already showing." : m_available ? "The video could not be played." : "No video is available.");
            return;
        }
        m_showing = true;
        m_left = MathF.Max(m_seconds, 0);
        m_shownSeconds = -1;
        m_screen.SetActive(true);
        showProgress();
    }

    // Apart from Show, whose every call would otherwise make this call's closure, shown or not.
    private void tellFailed(string why) => World.MainThread.Post(() => ShowFailed?.Invoke(why));

    public void NotifyApplicationPause(bool paused) => m_paused = paused;

    /// <summary>The close button: the video ends at once and pays nothing.</summary>
    public void close()
    {
        if (!m_showing) return;
        World.Log.LogInformation("Rewarded video closed before its end: no reward.");
        finish(false);
    }

    protected override void OnUpdate()
    {
        if (!m_showing || m_paused) return;
        m_left -= World.Time.DeltaTime;
        if (m_left <= 0)
        {
            finish(true);
            return;
        }
        showProgress();
    }

    private void finish(bool paid)
    {
        m_showing = false;
        m_screen.SetActive(false);
        if (paid) World.MainThread.Post(m_tellRewarded!);
        World.MainThread.Post(m_tellClosed!);
    }

    private static string countdownText(int seconds) => "Reward in " + NumberText.Of(seconds) + " s";

    private void showProgress()
    {
        var seconds = (int)MathF.Ceiling(m_left);
        if (seconds != m_shownSeconds)
        {
            m_shownSeconds = seconds;
            m_countdown.Text = seconds < m_countdownTexts.Length ? m_countdownTexts[seconds] : countdownText(seconds);
        }
        var done = m_seconds > 0 ? 1f - m_left / m_seconds : 1f;
        m_progress.SizeDelta = new Vector2(m_fullWidth * done, m_progress.SizeDelta.Y);
        var bob = 1f + 0.05f * MathF.Sin(done * m_seconds * 5f);
        m_picture.LocalScale = new Vector3(bob, bob, 1f);
    }
}
