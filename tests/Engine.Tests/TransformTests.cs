/*
 * Exercises Transform and Rotations: Euler angles written and read back, turns about a pivot,
 * reparenting and look rotations. Each test poses transforms of new GameObjects with no engine
 * running, so a result depends only on the calls made in that test. Readings are compared within a
 * tolerance through Near, or by Assert.Equal where the digits or the sign matter.
 */
using System.Numerics;

namespace TumbleCrate.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Measures the distance between the vectors, so errors in the three components add up against
    /// one tolerance. An angle read as 360 where 0 is expected is 360 away and fails, which makes
    /// this a check of the range as well.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(90, 0, 0)]
    [InlineData(270, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(0, 180, 0)]
    [InlineData(0, 0, 270)]
    [InlineData(30, 45, 60)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        var t = new GameObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), t.EulerAngles);
    }

    [Fact]
    public void Negative_angles_and_quarter_turn_sums_read_back_normalised()
    {
        var t = new GameObject().Transform;
        t.EulerAngles = new Vector3(-90, 0, 0);
        Near(new Vector3(270, 0, 0), t.EulerAngles);
        // Five quarter turns on top of 270 make 720 degrees, two full circles, so the reading must
        // come back to 0.
        for (var i = 0; i < 5; i++) t.RotateAround(Vector3.Zero, Vector3.UnitX, 90);
        Near(new Vector3(0, 0, 0), t.EulerAngles);
    }

    [Theory]
    [InlineData(-0f)]
    [InlineData(-360f)]
    [InlineData(-1e-4f)]
    public void Angles_that_come_to_zero_read_back_as_plain_zero(float degrees)
    {
        var a = Rotations.Normalize(degrees);
        Assert.Equal(0f, a);
        // Zero and negative zero compare equal, so the line above cannot see the sign.
        Assert.False(float.IsNegative(a), "no negative zero");
        var t = new GameObject().Transform;
        t.EulerAngles = new Vector3(90, 0, 0);
        // Comparing text exposes what a tolerance hides: 90.00001 or -0 in a component would print
        // differently. The invariant culture fixes the separators.
        Assert.Equal("<90, 0, 0>", t.EulerAngles.ToString(null, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Theory]
    [InlineData(1, 0, 0, 90f)]
    [InlineData(1, 0, 0, -90f)]
    [InlineData(0, 1, 0, 90f)]
    [InlineData(0, 1, 0, -90f)]
    [InlineData(0, 0, 1, 90f)]
    [InlineData(0, 0, 1, -90f)]
    public void Quarter_turns_about_each_axis_read_back_as_whole_quarters(float ax, float ay, float az, float step)
    {
        var t = new GameObject().Transform;
        var axis = new Vector3(ax, ay, az);
        // Eight quarters are two full circles, so wrapping and accumulated rounding are both
        // covered: at turn 5 a step of 90 has summed to 450 and must read 90.
        for (var turn = 1; turn <= 8; turn++)
        {
            t.RotateAround(t.Position, axis, step);
            var expected = Rotations.Normalize(step * turn);
            var read = t.EulerAngles;
            var component = ax != 0 ? read.X : ay != 0 ? read.Y : read.Z;
            // Turning about x alone passes through the gimbal pole at 90/270 on the way: compare orientations there.
            var rebuilt = Rotations.Euler(read);
            // A quaternion and its negation are the same orientation, hence the absolute value of
            // the dot product.
            Assert.True(MathF.Abs(Quaternion.Dot(rebuilt, t.Rotation)) > 0.9999f, $"turn {turn}: {read}");
            foreach (var angle in new[] { read.X, read.Y, read.Z })
            {
                Assert.InRange(angle, 0f, 359.999f);
                // The remainder punishes readings just below a quarter: 89.9999 leaves 89.9999,
                // not 0.
                Assert.Equal(0f, angle % 90f, 3);
            }
            // Left out for x because one orientation has several readings: (180, 0, 0) is also (0,
            // 180, 180).
            if (ax == 0) Assert.Equal(expected, component, 3);
        }
    }

    [Fact]
    public void Positive_turn_about_x_takes_up_toward_forward()
    {
        var t = new GameObject().Transform;
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(Vector3.UnitZ, t.Up);
    }

    [Fact]
    public void Rotating_about_a_floor_edge_rolls_a_cube_one_step_forward()
    {
        var t = new GameObject().Transform;
        t.Position = new Vector3(3.5f, 0.25f, 1.5f);
        // The cube's centre is (0, 0.25, -0.25) from the edge; the quarter turn takes y to z and z
        // to -y, giving (0, 0.25, 0.25) and so z = 2.0.
        t.RotateAround(new Vector3(3.5f, 0, 1.75f), Vector3.UnitX, 90);
        Near(new Vector3(3.5f, 0.25f, 2.0f), t.Position);
        Near(new Vector3(90, 0, 0), t.EulerAngles);
    }

    [Fact]
    public void Reparenting_keeps_world_placement_unless_asked_not_to()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(1, 2, 3);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.Position = new Vector3(5, 0, 0);
        child.SetParent(parent);
        Near(new Vector3(5, 0, 0), child.Position);
        // World scale is kept too: 1 under a parent scaled by 2 needs a local scale of 0.5.
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.LocalScale);
        child.SetParent(null);
        Near(new Vector3(5, 0, 0), child.Position);
        // The local position (5, 0, 0) is now kept instead. The parent doubles it, turns +X to -Z
        // and adds its own position, which puts the child at (1, 2, -7).
        child.SetParent(parent, keepWorld: false);
        Near(parent.TransformPoint(new Vector3(5, 0, 0)), child.Position);
        Assert.Same(child, parent.Find("c"));
    }

    [Fact]
    public void Look_rotation_faces_the_direction_with_y_up()
    {
        var t = new GameObject().Transform;
        t.Rotation = Rotations.LookRotation(new Vector3(1, 0, 0));
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
        // Forward is +Z when unrotated, and 90 degrees about y carries it to +X.
        Near(new Vector3(0, 90, 0), t.EulerAngles);
    }
}
