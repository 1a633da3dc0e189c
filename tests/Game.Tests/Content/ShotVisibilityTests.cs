using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Game.Tests.Cube;

namespace TumbleCrate.Game.Tests.Content;

/// <summary>
/// A spider's shot must read from far off: fifteen rows ahead of the cube, seen through the game's own camera
/// on the 540 × 960 screen, its ball is still a clear dot and its trail a streak behind it.
/// </summary>
public sealed class ShotVisibilityTests : IDisposable
{
    public const int RowsAhead = 15;

    /// <summary>Least size, in pixels of the design screen, of the shot's ball fifteen rows ahead.</summary>
    public const float LeastBallPixels = 12f;

    private readonly CubeStage s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void A_shot_fifteen_rows_ahead_shows_as_a_dot_of_at_least_twelve_pixels_with_its_trail_behind_it()
    {
        s.Play();
        s.H.StepSeconds(0.5f);
        var spider = s.Template(CreatureCatalogue.Spider);
        var shot = s.H.Engine.Instantiate(s.Template(CreatureCatalogue.SpiderShot));
        // As a spider on a tile fires it: at the spider's scale, from its muzzle's height, flying toward the cube.
        var muzzle = spider.GetComponent<monster>()!.m_animation!.Transform.Parent!.Find(monsterAnimationEvent.MuzzleName)!;
        shot.Transform.LocalScale = new Vector3(0.5f);
        shot.Transform.Position = s.Cube.m_nextPos with { Y = 0.1f + muzzle.LocalPosition.Y * 0.5f } + new Vector3(0, 0, RowsAhead * 0.5f);
        shot.Transform.Rotation = Facing.Toward(shot.Transform.Position, s.Cube.m_nextPos);
        var camera = s.H.Engine.MainCamera!;

        var (ballCentre, ballPixels) = Across(camera, shot.Transform.Find("ball")!);
        var (tailCentre, _) = Across(camera, shot.Transform.Find("trail_3")!);

        Assert.InRange(ballCentre.X, 0, Global.m_targetScreenW);
        Assert.InRange(ballCentre.Y, 0, Global.m_targetScreenH);
        Assert.True(ballPixels >= LeastBallPixels, $"the ball is {ballPixels:F1} px across");
        Assert.True(tailCentre.Y - ballCentre.Y >= ballPixels * 0.5f, $"the trail ends {tailCentre.Y - ballCentre.Y:F1} px above the ball");
    }

    // The screen point of a sphere part's centre and its width on the screen, in pixels.
    private static (Vector2 Centre, float Pixels) Across(Camera camera, Transform part)
    {
        var radius = part.LossyScale.X * 0.5f;
        var c = camera.WorldToScreenPoint(part.Position);
        var left = camera.WorldToScreenPoint(part.Position - new Vector3(radius, 0, 0));
        var right = camera.WorldToScreenPoint(part.Position + new Vector3(radius, 0, 0));
        return (new Vector2(c.X, c.Y), right.X - left.X);
    }
}
