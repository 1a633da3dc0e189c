/*
 * Checks the pieces that MapPieces builds by name: their colliders, tags, safety and, for coins,
 * the pick-up animation. The first three tests look at freshly built objects without an engine,
 * while the animation test needs a harness to create a clone and step time. The names matter as
 * much as the objects, since a coin's value is read from its name.
 */
using System.Numerics;
using TumbleCrate.Content;
using TumbleCrate.Engine;
using TumbleCrate.Engine.Physics;
using TumbleCrate.Engine.Rendering;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests.Content;

public sealed class MapPiecesTests
{
    public static TheoryData<string> Names => new(MapPieces.Names);

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_piece_finds_its_pool_queue_and_stands_on_a_box(string name)
    {
        var piece = MapPieces.Build(name);
        Assert.Equal(name, piece.Name);
        // Clones get names such as "crate(Clone)", so a piece name must not hold a bracket of its
        // own.
        Assert.DoesNotContain('(', name);
        if (name == "Empty") return;
        var box = piece.GetComponent<BoxCollider>();
        Assert.NotNull(box);
        // A centre at half the height puts the bottom of the box at y = 0: a box 2 high has its
        // centre at 1 and spans 0 to 2.
        Assert.Equal(box.Size.Y * 0.5f, box.Center.Y);
    }

    [Theory]
    [InlineData("GOLD_3", 1)]
    [InlineData("GOLD_2", 2)]
    [InlineData("GOLD_1", 4)]
    public void Coins_are_tagged_gold_and_named_for_their_value(string name, int value)
    {
        var coin = MapPieces.Build(name);
        Assert.Equal("gold", coin.Tag);
        // The number in the name is not the value: GOLD_3 is worth 1 and GOLD_1 is worth 4.
        // Contains also matches names with a suffix, and a name with neither GOLD_3 nor GOLD_2
        // falls through to 4.
        var worth = coin.Name.Contains("GOLD_3") ? 1 : coin.Name.Contains("GOLD_2") ? 2 : 4;
        Assert.Equal(value, worth);
        Assert.NotNull(coin.Transform.GetChild(0).GameObject.GetComponent<Animator>());
        Assert.True(MapPieces.IsSafe(name));
    }

    [Theory]
    [InlineData("spikes", "trap", false)]
    [InlineData("tree", "Untagged", false)]
    [InlineData("bush", "Untagged", false)]
    [InlineData("rock", "Untagged", false)]
    [InlineData("crate", "Untagged", false)]
    [InlineData("cactus", "Untagged", false)]
    [InlineData("Empty", "Untagged", true)]
    public void Traps_and_obstacles_carry_the_tags_the_grid_and_the_cube_expect(string name, string tag, bool safe)
    {
        Assert.Equal(tag, MapPieces.Build(name).Tag);
        // Safety cannot be read from the tag alone: a tree and Empty are both Untagged, yet only
        // Empty is safe.
        Assert.Equal(safe, MapPieces.IsSafe(name));
    }

    [Fact]
    public void A_coins_pick_up_animation_ends_where_it_began()
    {
        using var h = new GameHarness();
        var coin = h.Engine.Instantiate(MapPieces.Build("GOLD_1"));
        var model = coin.Transform.GetChild(0);
        var (position, scale, rotation) = (model.LocalPosition, model.LocalScale, model.LocalRotation);
        model.GameObject.GetComponent<Animator>()!.Play();
        h.StepSeconds(0.6f);
        Assert.Equal(Vector3.Zero, model.LocalScale);
        h.StepSeconds(0.7f);
        Assert.Equal(position, model.LocalPosition);
        Assert.Equal(scale, model.LocalScale);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // passes.
        Assert.True(Quaternion.Dot(rotation, model.LocalRotation) is > 0.9999f or < -0.9999f);
    }
}
