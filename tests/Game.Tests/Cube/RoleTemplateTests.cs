/*
 * Checks the role and effect templates that GameContent registers with the engine. The constructor
 * registers the content on a fresh harness, and it has to do so before Load can find a path. Most
 * tests then inspect the loaded template directly: its components, its child parts and the
 * references between them. The remaining ones load the game scene for the prices, or instantiate a
 * template and step frames to see how the copy behaves.
 */
using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Content;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Cube;

public sealed class RoleTemplateTests : IDisposable
{
    private readonly GameHarness h = new();

    public RoleTemplateTests() => GameContent.Register(h.Engine);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Fails with the path in the exception, so a missing template is named instead of surfacing
    /// later as a null reference.
    /// </summary>
    private GameObject Load(string path) => h.Engine.Resources.Load<GameObject>(path) ?? throw new InvalidOperationException(path);

    /// <summary>
    /// Yields the indices 0 to Count - 1, so a role added to the catalogue is tested without a
    /// change here.
    /// </summary>
    public static TheoryData<int> Roles() => new(Enumerable.Range(0, RoleCatalogue.Count));

    [Fact]
    public void The_role_table_fills_every_role_the_game_keeps_and_its_prices_become_the_games()
    {
        Assert.Equal(Global.RoleCount, RoleCatalogue.Count);
        // The prices in Global are compared after the game scene has loaded, since loading it is
        // what hands the catalogue's prices over.
        h.Engine.LoadSceneNow(LogoView.GameScene);
        Assert.Equal(RoleCatalogue.Prices, Enumerable.Range(0, Global.RoleCount).Select(Global.getRolePrice));
        Assert.Equal(0, RoleCatalogue.Prices[0]);
    }

    [Theory]
    [MemberData(nameof(Roles))]
    public void Each_role_is_a_frozen_weightless_cube_tagged_role_with_its_face_in_front(int role)
    {
        var t = Load(RoleCatalogue.Paths[role]);
        Assert.True(t.IsTemplate);
        Assert.Equal("role", t.Tag);
        // Instantiated copies carry "(Clone)" in their name, so a bracket here would mean that a
        // copy was registered as the template.
        Assert.DoesNotContain('(', t.Name);
        Assert.Equal(new Vector3(0.4f), t.GetComponent<BoxCollider>()!.Size);
        var body = t.GetComponent<RigidBody>()!;
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.Constraints);
        Assert.False(body.UseGravity);
        var cube = t.GetComponent<rotate>()!;
        // The cube must refer to the body on its own object; an equal body elsewhere would leave
        // gravity and constraints switched on the wrong one.
        Assert.Same(body, cube.m_rigibody);
        Assert.Equal(0.5f, cube.cubeSize);
        Assert.Equal(360f, cube.cubeSpeed);
        Assert.Same(Load(RoleCatalogue.CreatureDeathEffectPath), cube.m_monsetrDeadEft);

        var face = t.Transform.Find("model")!.Find("face")!;
        var picture = face.GameObject.GetComponent<MeshRenderer>()!;
        Assert.Equal(PrimitiveMesh.Quad, picture.Mesh);
        Assert.Equal("Textures/face_" + role, picture.Texture);
        Assert.NotNull(h.Engine.Resources.Load<Picture>(picture.Texture!));
        // The collider is 0.4 wide and so reaches 0.2 from the centre; a face beyond -0.2 lies
        // outside the body and is not hidden in it.
        Assert.True(face.LocalPosition.Z < -0.2f, "the face looks at the camera behind the cube");
    }

    [Fact]
    public void The_eight_roles_differ_at_a_glance_in_colour_and_feature()
    {
        var colours = new HashSet<Vector4>();
        var features = new HashSet<string>();
        foreach (var path in RoleCatalogue.Paths)
        {
            var t = Load(path).Transform.Find("model")!;
            colours.Add(t.Find("body")!.GameObject.GetComponent<MeshRenderer>()!.Color);
            // The body and the face are common to the roles and are left out. The rest is sorted,
            // so two roles with the same parts in another order count as equal.
            var parts = t.Children.Select(c => c.GameObject.Name).Where(n => n is not ("body" or "face")).Order();
            features.Add(string.Join(",", parts));
        }
        // A set drops repeats, so its size reaches the role count only if no two roles share a
        // colour; the features work the same way.
        Assert.Equal(RoleCatalogue.Count, colours.Count);
        Assert.Equal(RoleCatalogue.Count, features.Count);
        Assert.DoesNotContain("", features);
    }

    [Fact]
    public void A_role_is_not_moved_by_gravity()
    {
        var cube = h.Engine.Instantiate(Load(RoleCatalogue.Paths[3]));
        cube.Transform.Position = new Vector3(3.5f, 0.35f, 1.5f);
        // The cube eases a camera after itself in every state, so this bare world is given one
        // before it is stepped.
        h.Engine.CreateObject("camera").AddComponent<Camera>();
        h.Step(60);
        Assert.Equal(new Vector3(3.5f, 0.35f, 1.5f), cube.Transform.Position);
        // Nothing in the test sets this, so the copy has to register itself as the current role.
        Assert.Same(cube, Global.m_role);
    }

    [Theory]
    [InlineData(RoleCatalogue.DeathEffectPath)]
    [InlineData(RoleCatalogue.WaterSplashPath)]
    [InlineData(RoleCatalogue.CreatureDeathEffectPath)]
    public void The_effects_are_hidden_particle_templates_that_play_when_shown(string path)
    {
        var template = Load(path);
        Assert.False(template.ActiveSelf);
        Assert.DoesNotContain('(', template.Name);
        var shown = h.Engine.Instantiate(template);
        // The template is inactive, so the copy has to be shown before its effect can start.
        shown.SetActive(true);
        var fx = shown.GetComponentInChildren<ParticleEffect>()!;
        // A few frames give the effect time to emit, as the alive count is checked as well as the
        // playing flag.
        h.Step(3);
        Assert.True(fx.IsPlaying);
        Assert.True(fx.AliveCount > 0);
    }
}
