/*
 * Checks the culling test that decides whether a bounding sphere may be visible, and the sphere
 * computed for a placed unit cube. The two belong together: Bounds supplies the centre and radius
 * that MayShow takes, so a sphere that is too small would make visible things vanish.
 */
using System.Numerics;
using TumbleCrate.Desktop.Rendering;

namespace TumbleCrate.Desktop.Tests;

public sealed class FrustumTests
{
    // A camera at the origin looking along -z (System.Numerics' right-handed look-at), 60 degrees, 9:16, 0.1 to 100.
    private static readonly Frustum View = new(
        Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY) *
        Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 9f / 16f, 0.1f, 100f));

    /// <summary>
    /// At depth 10 the view is 10 · tan 30° · 9/16 ≈ 3.25 wide on either side. A centre at x = 4.2
    /// lies about 0.9 outside the slanted side plane, so radius 1.5 reaches in and 0.5 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -10, 0.5f, true)]     // straight ahead
    [InlineData(0, 0, 10, 0.5f, false)]     // behind
    [InlineData(0, 0, -150, 0.5f, false)]   // beyond the far plane
    [InlineData(30, 0, -10, 0.5f, false)]   // far off to the side
    [InlineData(0, 30, -10, 0.5f, false)]   // far above
    [InlineData(4.2f, 0, -10, 1.5f, true)]  // centre outside, but the sphere reaches in
    [InlineData(4.2f, 0, -10, 0.5f, false)]
    public void Only_what_lies_wholly_outside_a_plane_is_skipped(float x, float y, float z, float radius, bool shows) =>
        Assert.Equal(shows, View.MayShow(new Vector3(x, y, z), radius));

    [Fact]
    public void The_bounds_of_a_placed_primitive_hold_every_corner_of_its_unit_cube()
    {
        var placement = Matrix4x4.CreateScale(3f, 0.2f, 1.5f) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.3f, -1.1f) *
                        Matrix4x4.CreateScale(1f, 2f, 1f) * Matrix4x4.CreateTranslation(4, -2, 9);
        var (centre, radius) = Frustum.Bounds(placement);
        Assert.Equal(new Vector3(4, -2, 9), centre);
        var farthest = 0f;
        for (var corner = 0; corner < 8; corner++)
        {
            // The three bits of the counter pick the sign on x, y and z: corner 5 (binary 101)
            // gives (0.5, -0.5, 0.5).
            var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f);
            farthest = MathF.Max(farthest, Vector3.Distance(Vector3.Transform(local, placement), centre));
        }
        Assert.InRange(radius, farthest - 1e-5f, farthest * MathF.Sqrt(3));
    }
}
