using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Rendering;
using static TumbleCrate.Content.ModelParts;

namespace TumbleCrate.Content;

/// <summary>
/// The chaser: a big green snake with its head raised, crawling after the cube. The chaser object's own
/// position is the point the capture is decided on; the snake's mouth lies <see cref="MouthOffset"/> from it,
/// so at the pull-up limit (2.5 behind the cube) the mouth is 3.7 behind, below the bottom of the screen, and
/// at the capture (2.4 past the cube) the head covers the cube. The capture clip rears the head up and slams
/// it down on the cube.
/// </summary>
public static class ChaserModel
{
    /// <summary>Local z of the mouth's tip relative to the chaser's own point (negative: behind it).</summary>
    public const float MouthOffset = -1.2f;

    public const string CaptureClip = "capture";
    public const string SlitherClip = "slither";

    private const int Segments = 8;
    private static readonly Vector3 HeadRest = new(0, 0.6f, MouthOffset - 0.95f);
    private static readonly Vector4 Scales = Hex(0x2B8A3E);
    private static readonly Vector4 Stripe = Hex(0x40C057);
    private static readonly Vector4 Belly = Hex(0xC0EB75);

    /// <summary>
    /// Builds the snake under <paramref name="chaser"/> (loose or already in a scene) and adds the chaser
    /// component with its capture animation. Returns the chaser component. The model rests on the floor when
    /// the chaser object stands at height 0; its x offset from the cube at its first step is kept for good.
    /// </summary>
    public static move Build(GameObject chaser)
    {
        ArgumentNullException.ThrowIfNull(chaser);
        var model = Node(chaser.Transform, "model", Vector3.Zero);
        BuildHead(model.Transform);
        var body = BuildBody(model.Transform);

        var slither = body.AddComponent<Animator>();
        slither.Clips.Add(Slither(body.Transform));
        slither.PlayOnStart = true;

        MapPieces.Shadow(chaser, 1.3f, 0.35f);
        var capture = chaser.AddComponent<Animator>();
        capture.Clips.Add(Capture());
        var chase = chaser.AddComponent<move>();
        chase.anima = capture;
        return chase;
    }

    private static void BuildHead(Transform model)
    {
        var head = Node(model, "head", HeadRest).Transform;
        Part(head, "skull", PrimitiveMesh.Sphere, Vector3.Zero, new Vector3(1.2f, 0.75f, 1.3f), Scales);
        Part(head, "snout", PrimitiveMesh.Sphere, new Vector3(0, 0.02f, 0.5f), new Vector3(0.9f, 0.45f, 0.8f), Scales);
        Part(head, "crest", PrimitiveMesh.Cube, new Vector3(0, 0.36f, -0.05f), new Vector3(0.2f, 0.08f, 0.8f), Stripe);
        for (var side = -1; side <= 1; side += 2)
        {
            Part(head, side < 0 ? "eye_l" : "eye_r", PrimitiveMesh.Sphere, new Vector3(side * 0.4f, 0.3f, 0.25f), new Vector3(0.3f), Hex(0xFFE066));
            Part(head, side < 0 ? "pupil_l" : "pupil_r", PrimitiveMesh.Cube, new Vector3(side * 0.44f, 0.33f, 0.38f), new Vector3(0.05f, 0.2f, 0.06f), Hex(0x212529));
            Part(head, side < 0 ? "fang_l" : "fang_r", PrimitiveMesh.Cone, new Vector3(side * 0.22f, -0.24f, 0.75f), new Vector3(0.07f, 0.18f, 0.07f), Hex(0xF8F9FA), new Vector3(180, 0, 0));
        }
        // The jaw turns about its back edge: a positive turn about x swings its front down.
        var jaw = Node(head, "jaw", new Vector3(0, -0.18f, 0.05f)).Transform;
        Part(jaw, "chin", PrimitiveMesh.Sphere, new Vector3(0, -0.08f, 0.45f), new Vector3(0.85f, 0.22f, 0.9f), Belly);
        Part(jaw, "tongue", PrimitiveMesh.Cube, new Vector3(0, 0.02f, 0.95f), new Vector3(0.07f, 0.02f, 0.4f), Hex(0xE03131));
    }

    private static GameObject BuildBody(Transform model)
    {
        var body = Node(model, "body", Vector3.Zero);
        for (var i = 0; i < Segments; i++)
        {
            var size = 1.1f - i * 0.07f;
            Part(body.Transform, "seg_" + i, PrimitiveMesh.Sphere, SegmentRest(i, 0f), new Vector3(size, size * 0.8f, size * 1.1f),
                i % 2 == 0 ? Scales : Stripe);
        }
        return body;
    }

    // The body sinks toward the ground away from the raised head.
    private static Vector3 SegmentRest(int i, float sway) =>
        new(sway, MathF.Max(0.25f, 0.5f - i * 0.05f), HeadRest.Z - 0.8f * (i + 1));

    // A travelling side-to-side wave along the body, one second per cycle.
    private static AnimationClip Slither(Transform body)
    {
        const int keys = 8;
        var clip = new AnimationClip(SlitherClip, 1f) { Loop = true };
        for (var i = 0; i < body.ChildCount; i++)
        {
            var frames = new Keyframe[keys + 1];
            for (var k = 0; k <= keys; k++)
            {
                var time = k / (float)keys;
                var sway = 0.22f * (i + 1) / Segments * MathF.Sin(MathF.Tau * (time - i * 0.12f));
                frames[k] = new Keyframe(time, SegmentRest(i, sway));
            }
            clip.Curves.Add(new AnimationCurve(body.GetChild(i).GameObject.Name, AnimatedProperty.LocalPosition, frames));
        }
        return clip;
    }

    // Rears up with the jaw wide, slams down on the cube and bites.
    private static AnimationClip Capture()
    {
        var clip = new AnimationClip(CaptureClip, 0.6f);
        clip.Curves.Add(new AnimationCurve("model/head", AnimatedProperty.LocalPosition,
            new Keyframe(0f, HeadRest),
            new Keyframe(0.12f, HeadRest + new Vector3(0, 0.7f, -0.3f)),
            new Keyframe(0.25f, HeadRest + new Vector3(0, -0.25f, 0.1f)),
            new Keyframe(0.6f, HeadRest + new Vector3(0, -0.15f, 0f))));
        clip.Curves.Add(new AnimationCurve("model/head", AnimatedProperty.LocalEulerAngles,
            new Keyframe(0f, Vector3.Zero),
            new Keyframe(0.12f, new Vector3(-25, 0, 0)),
            new Keyframe(0.25f, new Vector3(15, 0, 0)),
            new Keyframe(0.6f, new Vector3(5, 0, 0))));
        clip.Curves.Add(new AnimationCurve("model/head/jaw", AnimatedProperty.LocalEulerAngles,
            new Keyframe(0f, Vector3.Zero),
            new Keyframe(0.15f, new Vector3(45, 0, 0)),
            new Keyframe(0.25f, Vector3.Zero),
            new Keyframe(0.6f, Vector3.Zero)));
        return clip;
    }
}
