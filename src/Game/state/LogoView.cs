using TumbleCrate.Engine;
using TumbleCrate.Engine.UI;

/// <summary>The splash: fades the second picture in over the first's colour, then opens the game scene.</summary>
public sealed class LogoView : Component
{
    public const string GameScene = "GameScene";
    public const float FadeSeconds = 3f;

    public UiImage m_img1 = null!;
    public UiImage m_img2 = null!;

    protected override void OnStart()
    {
        m_img2.Color = m_img1.Color with { W = 0 };
        World.Tweens.Fade(m_img2, 1, FadeSeconds).OnComplete(changeView);
    }

    public void changeView() => World.LoadScene(GameScene);
}
