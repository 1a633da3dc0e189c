/*
 * Runs the game scene headless through a fresh CubeStage per test and checks the pictures and
 * sounds that answer its events. A test sets the static Global state first, calls the battle
 * view's method that reacts to it, then steps fixed 1/60 s frames so the effect can play. Sounds
 * are judged by counting clip names recorded since the stage began, so later counts include
 * earlier ones. Timed effects are checked part-way and again after their end, mostly with waits
 * built from the GameFeedback constants, so those tests follow a change of timing.
 */
using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Engine.UI;
using TumbleCrate.Game.Tests.Cube;

namespace TumbleCrate.Game.Tests.Feedback;

/// <summary>What the player sees and hears on top of the game's events, on the real game scene.</summary>
public sealed class EventFeedbackTests
{
    // Crates ahead of the start cell and on its right.
    private static CubeStage Blocked() => new(cells:
    [
        (CubeStage.StartColumn, CubeStage.StartRow + 1, CubeStage.Piece("crate", "Untagged")),
        (CubeStage.StartColumn + 1, CubeStage.StartRow, CubeStage.Piece("crate", "Untagged")),
    ]);

    [Fact]
    public void A_blocked_roll_knocks_once_and_the_model_leans_and_springs_back_while_the_cube_stays_on_its_cell()
    {
        // Only the cell ahead and the one to the right hold crates, so both directions tried here
        // are blocked.
        using var s = Blocked();
        s.Play();
        s.H.Step(3);
        var model = s.CubeObject.Transform.Find("model")!;
        Assert.True(model.LocalPosition.Z > 0.01f, "the model leans toward the crate ahead");
        Assert.True(model.LocalScale.Y < 1f, "and squashes");

        // Sixty frames give the lean time to finish. The exact comparisons below demand that the
        // spring ends on zero offset and unit scale, since a small leftover would add up over
        // repeated knocks.
        s.H.StepSeconds(1f);
        Assert.Equal(1, s.Sounds.Count(c => c == "bump"));
        Assert.Equal(Vector3.Zero, model.LocalPosition);
        Assert.Equal(Vector3.One, model.LocalScale);
        Assert.Equal(CubeStage.StartCell, s.CubeObject.Transform.Position);

        // Another blocked way knocks again.
        rotate.setDirection(rotate.moveDir.moveDir_right);
        // The count is cumulative: two means exactly one more knock for the new direction.
        s.H.Step(2);
        Assert.Equal(2, s.Sounds.Count(c => c == "bump"));
    }

    [Fact]
    public void A_death_shakes_the_picture_not_the_camera_and_ducks_the_music_until_it_comes_back()
    {
        using var s = new CubeStage();
        var camera = s.H.Engine.MainCamera!;
        var shake = camera.GameObject.GetComponent<PictureShake>()!;
        var music = AudioManager.m_commonPlayer!;

        Global.m_gameState = game_state.game_state_falid;
        s.Battle.showFaild();
        // Taken after the death is announced but before any frame runs, so a shake that moved the
        // camera itself would show as a difference.
        var placed = camera.Transform.Position;
        s.H.Step(2);
        Assert.True(shake.IsShaking && shake.Offset != Vector2.Zero, "the picture shakes");
        Assert.Equal(placed, camera.Transform.Position);
        Assert.Equal(GameFeedback.DuckLevel, music.VoiceVolume);
        Assert.True(music.IsPlaying, "the music ducks, it does not stop");

        // Lands about halfway through the music's return, where the volume must lie strictly
        // between the ducked level and full. A jump straight back to full would fail here.
        s.H.StepSeconds(GameFeedback.DuckHoldSeconds + GameFeedback.DuckReturnSeconds * 0.5f);
        Assert.InRange(music.VoiceVolume, GameFeedback.DuckLevel + 0.1f, 0.9f);
        // A whole return time on top of the half already spent goes past the end, so the volume
        // must be exactly 1.
        s.H.StepSeconds(GameFeedback.DuckReturnSeconds);
        Assert.Equal(1f, music.VoiceVolume);
        Assert.False(shake.IsShaking);
        Assert.Equal(Vector2.Zero, shake.Offset);
    }

    [Fact]
    public void Every_fifty_points_chime_once_with_a_banner_and_a_new_run_chimes_again()
    {
        using var s = new CubeStage();
        s.Play();
        var banner = s.Battle.m_feedback.m_banner;
        int Chimes() => s.Sounds.Count(c => c == "milestone");

        // 50 and 100 each chime, while 49, 51 and 99 do not, which gives two. Scores 51 and 99
        // show that being past a milestone is not enough to chime again.
        foreach (var score in new[] { 49, 50, 51, 99, 100 })
        {
            Global.Score = score;
            s.Battle.updateScore();
        }
        Assert.Equal(2, Chimes());
        Assert.True(banner.ActiveSelf);
        Assert.Equal("100!", s.Battle.m_feedback.m_bannerText.Text);
        s.H.StepSeconds(2f);
        Assert.False(banner.ActiveSelf);

        // A revived run goes on from its score: the same milestone does not chime twice.
        s.Battle.updateScore();
        Assert.Equal(2, Chimes());
        // The zero has to go through updateScore to start a new run; only then does 50 count as
        // new and bring the total from two to three.
        Global.Score = 0;
        s.Battle.updateScore();
        Global.Score = 50;
        s.Battle.updateScore();
        Assert.Equal(3, Chimes());

        // A milestone reached again shows its banner allocating nothing.
        var allocated = Allocations.LeastOf(3, () =>
        {
            // This outer part prepares each attempt: the earlier banner times out and the score
            // returns to zero. The returned action holds only the step to 50.
            s.H.StepSeconds(2f);
            Global.Score = 0;
            s.Battle.updateScore();
            return () =>
            {
                Global.Score = 50;
                s.Battle.updateScore();
            };
        });
        Assert.Equal("50!", s.Battle.m_feedback.m_bannerText.Text);
        Assert.Equal(0, allocated);

        // So does one reached for the first time: no other test scores this. The score's own text the host makes ahead.
        const int firstReached = 4350;
        // Called before the byte count is read, so making the text for 4350 does not count against
        // the banner. 4350 is 87 times 50, hence a milestone.
        NumberText.Of(firstReached);
        s.H.StepSeconds(2f);
        Global.Score = 0;
        s.Battle.updateScore();
        // The counter covers this thread alone, so work on other threads cannot disturb the zero
        // expected below.
        var beforeFirst = GC.GetAllocatedBytesForCurrentThread();
        Global.Score = firstReached;
        s.Battle.updateScore();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - beforeFirst);
        Assert.Equal("4350!", s.Battle.m_feedback.m_bannerText.Text);
    }

    [Fact]
    public void The_balance_counts_up_to_a_reward_and_bumps_there_but_shows_a_lower_balance_at_once()
    {
        using var s = new CubeStage();
        var text = s.Battle.m_gloeText;
        var bar = text.Transform.Parent!;
        Global.Gold = 6;
        s.Battle.updateGold();
        s.H.StepSeconds(1f);
        Assert.Equal("6", text.Text);

        Global.Gold = 506;
        s.Battle.updateGold();
        // Eighteen frames in, the count must have left 6 and not yet reached 506.
        s.H.StepSeconds(0.3f);
        var midway = int.Parse(text.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(midway, 7, 505);
        // Stops on the first frame that reads 506, because the bump is short and a fixed wait
        // could miss it. The limit of 60 frames keeps a stuck count from looping forever.
        var frames = 0;
        while (text.Text != "506" && frames++ < 60) s.H.Step();
        Assert.Equal("506", text.Text);
        Assert.True(bar.LocalScale.X > 1.01f, $"the balance bumps as the count arrives ({bar.LocalScale}, {bar.GameObject.Name}, {frames})");
        s.H.StepSeconds(0.5f);
        Assert.Equal(Vector3.One, bar.LocalScale);

        // No frame is stepped before the check, so the lower amount must appear within the
        // updateGold call itself.
        Global.Gold = 206;
        s.Battle.updateGold();
        Assert.Equal("206", text.Text);
    }

    [Fact]
    public void A_picked_coin_flies_to_the_balance_while_the_coin_stays_for_its_hand_back()
    {
        using var s = new CubeStage();
        var feedback = s.Battle.m_feedback;
        var at = s.CubeObject.Transform.Position;
        // Placed on the cube's own position so that it is picked up within the next two frames.
        var coin = s.Thing("GOLD_1(Clone)", "gold", at);
        s.H.Step(2);
        // Single also fails the test if two pictures fly for one coin.
        var flying = feedback.m_flyingCoins.Single(c => c.GameObject.ActiveSelf);
        Assert.Equal("UITexture/coin", flying.Sprite);
        var start = flying.Transform.LocalPosition;
        s.H.StepSeconds(GameFeedback.CoinFlightSeconds * 0.8f);
        var target = feedback.m_coinTarget.ScreenRect;
        // Turns the target's screen centre into coordinates measured from the middle of a 540 by
        // 960 screen: a centre at (270, 480) becomes (0, 0).
        var to = new Vector3(target.X + target.Width / 2 - 270, target.Y + target.Height / 2 - 480, 0);
        Assert.True(Vector3.Distance(flying.Transform.LocalPosition, to) < Vector3.Distance(start, to) * 0.5f, "the picture nears the balance");
        Assert.True(coin.ActiveSelf, "the coin stays where it lay until its hand-back");
        s.H.StepSeconds(0.3f);
        Assert.False(flying.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_purchase_throws_confetti_with_a_fanfare_and_a_refused_one_does_not()
    {
        using var s = new CubeStage();
        var confetti = s.Battle.m_feedback.m_confetti;
        var shop = s.Battle.m_shopPanel;
        s.Battle.keyShop();
        s.H.Step();
        var view = shop.GetComponent<ShopView>()!;
        view.m_curSelected = 1;
        Global.Gold = 10;
        view.keyBuy();
        s.H.Step();
        Assert.DoesNotContain("fanfare", s.Sounds);
        Assert.All(confetti, c => Assert.False(c.GameObject.ActiveSelf));

        // Gold equal to the price must be enough; one unit less is not tried.
        Global.Gold = Global.getRolePrice(1);
        view.keyBuy();
        s.H.Step(10);
        Assert.Contains("fanfare", s.Sounds);
        Assert.All(confetti, c => Assert.True(c.GameObject.ActiveSelf));
        Assert.Contains(confetti, c => c.Transform.LocalPosition.Y < 480);
        s.H.StepSeconds(GameFeedback.ConfettiSeconds);
        Assert.All(confetti, c => Assert.False(c.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The score must beat the best: 30 over 10 celebrates, while equalling 30 or staying under 40
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(10, 30, true)]
    [InlineData(30, 30, false)]
    [InlineData(40, 30, false)]
    public void The_results_celebrate_a_new_best_only(int best, int score, bool celebrates)
    {
        using var s = new CubeStage();
        Global.MaxScore = best;
        Global.Score = score;
        Global.m_gameState = game_state.game_state_falid;
        s.Battle.showFaild2();
        s.H.Step();
        Assert.Equal(celebrates, s.Sounds.Contains("fanfare"));
    }

    [Fact]
    public void Feedback_draws_nothing_from_the_worlds_random_source()
    {
        // Both runs use seed 5 and step 20 frames, then draw one number. A single draw made by the
        // feedback would shift the sequence and make the two numbers differ.
        float NextDraw(bool withFeedback)
        {
            using var s = new CubeStage(seed: 5);
            var feedback = s.Battle.m_feedback;
            for (var i = 0; i < 20; i++)
            {
                if (withFeedback)
                {
                    feedback.rolled(null);
                    feedback.celebrate();
                    feedback.died();
                    feedback.rolling();
                    feedback.blocked(s.CubeObject.Transform, Vector3.UnitZ, 1);
                }
                s.H.Step();
            }
            return s.H.Engine.Random.Value;
        }

        Assert.Equal(NextDraw(withFeedback: false), NextDraw(withFeedback: true));
    }

    [Fact]
    public void Rolls_vary_between_the_maps_sound_and_its_variants_always_below_full_level()
    {
        using var s = new CubeStage();
        // Drops the clips recorded while the stage was built, so the count of 40 below covers this
        // loop alone.
        s.H.Audio.Clear();
        for (var i = 0; i < 40; i++) s.Battle.m_feedback.rolled(Global.m_mapLayer!.m_runAudio);
        // The prefix takes in the plain roll clip as well as its numbered variants.
        var rolls = s.H.Audio.Played.Where(p => p.Clip.StartsWith("roll", StringComparison.Ordinal)).ToList();
        Assert.Equal(40, rolls.Count);
        Assert.True(rolls.Select(p => p.Clip).Distinct().Count() >= 3, "several different rolling sounds");
        Assert.True(rolls.Select(p => p.Volume).Distinct().Count() > 10, "at varied levels");
        Assert.All(rolls, p => Assert.InRange(p.Volume, 0.5f, 0.9f));
    }
}
