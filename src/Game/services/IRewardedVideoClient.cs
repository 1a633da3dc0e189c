/// <summary>
/// The advertising mediation client's rewarded videos, as the screens use them. Both events are raised on the
/// main thread, at any later frame after <see cref="Show"/>, and may arrive while any screen is up.
/// </summary>
public interface IRewardedVideoClient
{
    /// <summary>Whether a video could be shown now.</summary>
    bool IsAvailable { get; }

    /// <summary>Shows a video; its outcome arrives as <see cref="Rewarded"/> and <see cref="Closed"/>, as <see cref="ShowFailed"/>, or as <see cref="Closed"/> alone when the viewer closes it early.</summary>
    void Show();

    /// <summary>A video was watched to its end and pays out; the argument names the placement.</summary>
    event Action<string>? Rewarded;

    /// <summary>A video could not be shown; the argument says why.</summary>
    event Action<string>? ShowFailed;

    /// <summary>A shown video left the screen, paid or not; a paid one raises <see cref="Rewarded"/> first.</summary>
    event Action? Closed;

    /// <summary>The application lost (true) or regained (false) the foreground.</summary>
    void NotifyApplicationPause(bool paused);
}
