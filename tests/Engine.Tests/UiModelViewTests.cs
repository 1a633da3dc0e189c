/*
 * Checks the geometry of UiModelView: where a part of the model lands in the preview, where the
 * camera stands and what a copied view shares with its source. The geometry tests set properties
 * on a bare view and read the results directly; only the copy needs an engine, for Instantiate.
 */
using System.Numerics;
using TumbleCrate.Engine.UI;

namespace TumbleCrate.Engine.Tests;

public class UiModelViewTests
{
    /// <summary>
    /// The nose sits off the vertical axis, so a yaw shows in its x and z while its height stays at
    /// 0.1.
    /// </summary>
    private static (GameObject Model, Transform Nose) Model()
    {
        var model = new GameObject("model");
        var nose = new GameObject("nose");
        nose.Transform.SetParent(model.Transform, keepWorld: false);
        nose.Transform.LocalPosition = new Vector3(0, 0.1f, -0.5f);
        return (model, nose.Transform);
    }

    /// <summary>
    /// Sends the part's own origin through its matrix, which leaves just the place where the part
    /// ends up.
    /// </summary>
    private static Vector3 Placed(UiModelView view, Transform part) => Vector3.Transform(Vector3.Zero, view.PartMatrix(part));

    /// <summary>
    /// Yaw takes +Z to +X, so at 90 degrees the nose's z of -0.5 becomes x = -0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.1f, -0.5f)]
    [InlineData(90f, -0.5f, 0.1f, 0f)]
    [InlineData(180f, 0f, 0.1f, 0.5f)]
    public void A_part_is_placed_relative_to_the_object_and_turned_by_the_yaw(float yaw, float x, float y, float z)
    {
        var (model, nose) = Model();
        var view = new UiModelView { Model = model, Yaw = yaw };

        var at = Placed(view, nose);

        Assert.Equal(x, at.X, 4);
        Assert.Equal(y, at.Y, 4);
        Assert.Equal(z, at.Z, 4);
    }

    [Fact]
    public void The_objects_own_placement_in_the_world_does_not_move_the_preview()
    {
        var (model, nose) = Model();
        var view = new UiModelView { Model = model, Yaw = 90 };
        var before = Placed(view, nose);

        // The same view is read again after the root has moved and turned, so PartMatrix has to
        // cancel the root's pose as it is at the time of the call.
        model.Transform.Position = new Vector3(7, 2, -3);
        model.Transform.EulerAngles = new Vector3(0, 45, 0);

        var after = Placed(view, nose);
        Assert.True(Vector3.Distance(before, after) < 1e-4f, $"{after} should stay {before}");
    }

    [Fact]
    public void The_camera_stands_in_front_and_above_far_enough_to_frame_the_extent()
    {
        var view = new UiModelView { Focus = new Vector3(0, 0.2f, 0), Extent = 0.8f, Pitch = 30 };
        var eye = view.Eye;
        var toFocus = view.Focus - eye;

        Assert.True(eye.Z < 0 && eye.Y > view.Focus.Y, $"{eye} should be in front (-z) and above");
        Assert.Equal(0f, eye.X, 5);
        var distance = toFocus.Length();
        // The extent fills the view's height exactly at the focus.
        Assert.Equal(view.Extent, 2 * distance * MathF.Tan(UiModelView.FieldOfView * 0.5f * MathF.PI / 180), 4);
        // The drop from eye to focus divided by the distance is the sine of the pitch: at 30
        // degrees the eye stands half the distance above the focus.
        Assert.Equal(30f, MathF.Asin(-toFocus.Y / distance) * 180 / MathF.PI, 3);
    }

    [Fact]
    public void A_copied_view_keeps_showing_the_same_template_and_takes_no_pointer()
    {
        var (template, _) = Model();
        var e = new GameEngine();
        var holder = new GameObject("holder");
        holder.AddComponent<RectTransform>();
        holder.AddComponent<UiModelView>().Model = template;

        var copy = e.Instantiate(holder).GetComponent<UiModelView>()!;

        // Instantiate copies the holder, but the model is only referred to and must not be cloned
        // along with it.
        Assert.Same(template, copy.Model);
        // The test does not set this itself: being shown by a view, and that view being copied,
        // must leave the model marked as a template.
        Assert.True(template.IsTemplate);
        Assert.False(copy.RaycastTarget);
    }
}
