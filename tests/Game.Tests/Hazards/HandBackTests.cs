/*
 * Checks when a creature leaves play below the screen: it must have been seen first, and a monkey
 * must also have finished its hop. Each test puts the creature below the view, either by moving it
 * or by moving the camera, then steps and reads ActiveInHierarchy, which turns false once the
 * creature is handed back.
 */
using System.Numerics;
using TumbleCrate.Engine;
using static monster;

namespace TumbleCrate.Game.Tests.Hazards;

public sealed class HandBackTests : IDisposable
{
    private readonly HazardStage s = new();

    public HandBackTests() => s.Pool();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The limit is bracketed at -105 and -95, about z = -3.52 and -3.46 on the ground, where the
    /// screen ends at -2.89. The other rows show that distance past the top or the sides does not
    /// count, even together with 50 px below the bottom.
    /// </summary>
    [Theory]
    [InlineData(monster_type.monster_type_zhizhu, 270f, -105f, true)]
    [InlineData(monster_type.monster_type_bianfu, 270f, -105f, true)]
    [InlineData(monster_type.monster_type_bianfu, 20f, -400f, true)]
    [InlineData(monster_type.monster_type_bianfu, 270f, -95f, false)]
    [InlineData(monster_type.monster_type_bianfu, 270f, 1100f, false)]
    [InlineData(monster_type.monster_type_bianfu, -400f, 480f, false)]
    [InlineData(monster_type.monster_type_bianfu, 940f, 480f, false)]
    [InlineData(monster_type.monster_type_bianfu, -400f, -50f, false)]
    public void A_seen_creature_is_handed_back_once_more_than_100_px_below_the_screen_and_only_then(monster_type type, float screenX, float screenY, bool handedBack)
    {
        var template = type == monster_type.monster_type_bianfu
            ? HazardTemplates.Bat(move_dir.move_dir_none)
            : HazardTemplates.Spider(HazardTemplates.Shot());
        var creature = s.Spawn(template, Vector3.Zero);
        // This step at the origin marks the creature as seen; without it even the rows that expect
        // a hand-back would keep it.
        s.H.Step();
        Assert.True(creature.GetComponent<monster>()!.m_cheackInCamera);

        creature.Transform.Position = HazardStage.GroundAt(screenX, screenY);
        s.H.Step();

        Assert.Equal(!handedBack, creature.ActiveInHierarchy);
    }

    [Fact]
    public void A_creature_never_seen_is_not_handed_back_below_the_screen()
    {
        // This is 200 px beyond the limit, so only the missing sighting keeps the bat.
        var bat = s.Spawn(HazardTemplates.Bat(move_dir.move_dir_none), HazardStage.GroundAt(270f, -300f));

        s.H.StepSeconds(0.5f);

        Assert.True(bat.ActiveInHierarchy);
    }

    [Fact]
    public void A_monkey_below_the_screen_stays_until_it_would_start_its_next_hop()
    {
        var monkey = s.Spawn(HazardTemplates.Creature("monkey", monster_type.monster_type_monkey), Vector3.Zero);
        // A frame's draws may decide against a hop, so up to a second of frames is allowed for one
        // to start.
        for (var i = 0; i < 60 && !s.H.Engine.Tweens.IsTweening(monkey.Transform); i++) s.H.Step();
        Assert.True(s.H.Engine.Tweens.IsTweening(monkey.Transform), "it hops");

        // From here the monkey is more than 300 px below the screen wherever the hop takes it. The
        // hop lasts 2.7 s, so 2.5 s later it is still under way and after 3 s it is over.
        s.LookAt(new Vector3(0, 0, 6f));
        s.H.StepSeconds(2.5f);
        Assert.True(monkey.ActiveInHierarchy, "mid-hop it is not tested");

        s.H.StepSeconds(0.5f);
        Assert.False(monkey.ActiveInHierarchy);
    }
}
