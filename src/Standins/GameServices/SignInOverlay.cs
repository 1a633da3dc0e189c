using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Standins;

/// <summary>
/// The desktop sign-in: a short banner at the top of the screen ("Signing in as NAME...") with a cancel button,
/// then the outcome for a moment. Every sign-in waiting on it is answered together, on the main thread.
/// </summary>
internal sealed class SignInOverlay : Component
{
    // Above the game, below the services' own screens, which a sign-in often leads to.
    public const int SortOrder = 450;
    public const float SigningSeconds = 1.2f;
    public const float OutcomeSeconds = 1.2f;
    private const float StatusY = 16;

    private readonly List<Action<bool>> waiting = new();
    private UiText status = null!;
    private GameObject cancel = null!;
    private string playerName = "";
    private bool failing;
    private bool signing;
    private float elapsed;

    public bool IsShown => GameObject.ActiveSelf;
    public string Status => status.Text;

    public static SignInOverlay Create(GameEngine engine)
    {
        var root = UiKit.OverlayCanvas("GameServicesSignIn", SortOrder);
        var overlay = root.AddComponent<SignInOverlay>();
        var box = UiKit.DarkPanel(root, "box", new Vector2(0, Screen.LogicalHeight / 2f - 120), new Vector2(460, 180)).GameObject;
        var caption = UiKit.Label(box, "title", new Vector2(0, 58), new Vector2(420, 30), "Game services", 20, bold: true);
        caption.Color = UiKit.Muted;
        overlay.status = UiKit.Label(box, "status", new Vector2(0, StatusY), new Vector2(420, 40), "", 26);
        overlay.cancel = UiKit.TextButton(box, "cancel", new Vector2(0, -48), new Vector2(180, 54), "Cancel", overlay, nameof(Cancel)).GameObject;
        root.SetActive(false);
        engine.Spawn(root);
        return overlay;
    }

    /// <summary>Signs <paramref name="name"/> in after a moment; <paramref name="fails"/> makes it fail. Joins a sign-in already showing.</summary>
    public void Begin(string name, bool fails, Action<bool> completion)
    {
        waiting.Add(completion);
        if (signing) return;
        playerName = name;
        failing = fails;
        signing = true;
        elapsed = 0;
        status.Text = $"Signing in as {name}...";
        status.Transform.LocalPosition = new Vector3(0, StatusY, 0);
        cancel.SetActive(true);
        GameObject.SetActive(true);
    }

    public void Cancel()
    {
        if (signing) Finish(false, "Sign-in cancelled");
    }

    protected override void OnUpdate()
    {
        elapsed += World.Time.DeltaTime;
        if (signing)
        {
            if (elapsed >= SigningSeconds) Finish(!failing, failing ? "Sign-in failed" : $"Signed in as {playerName}");
        }
        else if (elapsed >= OutcomeSeconds)
        {
            GameObject.SetActive(false);
        }
    }

    private void Finish(bool success, string outcome)
    {
        signing = false;
        elapsed = 0;
        status.Text = outcome;
        status.Transform.LocalPosition = new Vector3(0, -10, 0);
        cancel.SetActive(false);
        var answers = waiting.ToArray();
        waiting.Clear();
        foreach (var answer in answers) answer(success);
    }
}
