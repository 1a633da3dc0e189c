using TumbleCrate.Engine;

namespace TumbleCrate.Standins;

/// <summary>
/// A modal dialog of the desktop social network over the game: a dimmed screen, a panel with the network's header,
/// the dialog's own lines, and a confirm and a cancel button. It answers once, true for confirm, and closes; a
/// dialog destroyed before it was answered answers false.
/// </summary>
public sealed class SocialDialog : Component
{
    public const string ObjectName = "SocialDialog";
    public const int SortOrder = 700;

    [NonSerialized] private Action<bool>? answered;

    /// <summary>Confirm button handler.</summary>
    public void Confirm() => Answer(true);

    /// <summary>Cancel button handler.</summary>
    public void Cancel() => Answer(false);

    /// <summary>A named element of the dialog ("Title", "Description", "Confirm" ...) anywhere below it, or null.</summary>
    public GameObject? Part(string name) => Find(Transform, name);

    internal void Open(Action<bool> onAnswer) => answered = onAnswer;

    protected override void OnDestroy() => Take()?.Invoke(false);

    private void Answer(bool confirmed)
    {
        if (Take() is not { } answer) return;
        World.Destroy(GameObject);
        answer(confirmed);
    }

    private Action<bool>? Take()
    {
        var answer = answered;
        answered = null;
        return answer;
    }

    private static GameObject? Find(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (child.GameObject.Name == name) return child.GameObject;
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }
}
