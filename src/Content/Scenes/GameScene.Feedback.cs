/*
 * Builds the pieces GameFeedback works with and hands them over through its fields: a milestone
 * banner, a pool of coins, a pool of confetti with its colours, and three rolling sounds. The
 * visible pieces start inactive. BuildInRunView and BuildCoinBar must have run before, since the
 * banner hangs on m_gameView and the coins' target is looked up in the coin bar.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Audio;
using TumbleCrate.Engine.UI;
using static TumbleCrate.Content.UiKit;

namespace TumbleCrate.Content;

public static partial class GameContent
{
    private const int FlyingCoins = 10;
    private const int ConfettiPieces = 70;

    private static readonly Vector4[] ConfettiColours =
    [
        new(1f, 0.36f, 0.36f, 1f), new(1f, 0.83f, 0.23f, 1f), new(0.36f, 0.84f, 0.36f, 1f),
        new(0.26f, 0.67f, 0.96f, 1f), new(0.65f, 0.45f, 0.96f, 1f), new(1f, 0.6f, 0.8f, 1f),
    ];

    // The event feedback's pieces, made once: the milestone banner under the score, coins flying to the balance
    // over every panel, and confetti over everything but the splash.
    private static void BuildFeedback(GameEngine engine, GameObject root, BattleView view)
    {
        var feedback = root.AddComponent<GameFeedback>();
        view.m_feedback = feedback;

        // Hung on the run's own layer, so it is hidden along with it. Its top edge, 300 + 35 =
        // 335, stays below the score's box, which ends at 392 - 48 = 344.
        var banner = Image(view.m_gameView, "milestone", "UITexture/ribbon", new Vector2(0, 300), new Vector2(250, 70)).GameObject;
        feedback.m_bannerText = Caption(banner, "text", "50!", 34, new Vector2(0, 8), new Vector2(180, 44));
        feedback.m_banner = banner;
        banner.SetActive(false);

        var flying = Layer(root, "flyingCoins");
        feedback.m_flyingCoins = new UiImage[FlyingCoins];
        for (var i = 0; i < FlyingCoins; i++)
        {
            feedback.m_flyingCoins[i] = Image(flying, "coin_" + i, Coin, Vector2.Zero, new Vector2(44, 44));
            feedback.m_flyingCoins[i].GameObject.SetActive(false);
        }
        feedback.m_coinTarget = Child(Child(root, "coinBar"), "coin").GetComponent<RectTransform>()!;

        var confetti = Layer(root, "confetti");
        feedback.m_confetti = new UiImage[ConfettiPieces];
        for (var i = 0; i < ConfettiPieces; i++)
        {
            feedback.m_confetti[i] = Image(confetti, "piece_" + i, null, Vector2.Zero, new Vector2(12, 20));
            feedback.m_confetti[i].GameObject.SetActive(false);
        }
        feedback.m_confettiColours = ConfettiColours;

        // Loads audios/roll_1 to audios/roll_3 as i runs from 0 to 2. The element type is
        // nullable, so code that plays a slot must allow for null.
        feedback.m_rollSounds = new AudioClip?[3];
        for (var i = 0; i < feedback.m_rollSounds.Length; i++)
            feedback.m_rollSounds[i] = engine.Resources.Load<AudioClip>($"audios/roll_{i + 1}");
    }
}
