using System.Numerics;
using TumbleCrate.Engine;
using TumbleCrate.Game.Tests.World;
using static monster;
using static TumbleCrate.Game.Tests.World.GridFixture;

namespace TumbleCrate.Game.Tests.Hazards;

/// <summary>
/// A column shift carries the far column of the window round to its other side, creatures and all. Where the
/// window puts a creature decides whether the player has seen it, not the column of the block it came from.
/// </summary>
public sealed class CarriedRoundTests : IDisposable
{
    private const int Cols = 5, Rows = 4;
    private readonly HazardStage s = new();

    public void Dispose() => s.Dispose();

    public static TheoryData<monster_type> Kinds => new()
    {
        monster_type.monster_type_snake, monster_type.monster_type_monkey, monster_type.monster_type_bianfu, monster_type.monster_type_zhizhu,
    };

    // A window of five columns from x = -1 to 1 with one creature in the leftmost column, row 1; the camera shows
    // about 1.6 to either side of where it looks.
    private GameObject Start(monster_type type)
    {
        var template = type switch
        {
            monster_type.monster_type_bianfu => HazardTemplates.Bat(move_dir.move_dir_up, 0.2f),
            monster_type.monster_type_zhizhu => HazardTemplates.Spider(HazardTemplates.Shot()),
            _ => HazardTemplates.Creature(type.ToString(), type, move_dir.move_dir_up),
        };
        var block = Block(Rows, (0, 1, Record((template, 99))));
        var layer = s.H.Start(MapTemplate(Cols, Rows, [block], [Wave((0, 99))], 0, new Vector3(-1f, 0f, -1f))).Layer();
        return layer.TileAt(0, 1).m_gameObject!;
    }

    // Moving over the floor, turning, stepping or hopping, or ready to shoot; a hop's own bounce is no move.
    private bool Acting(GameObject o, Vector3 position, Quaternion rotation) =>
        o.Transform.Position with { Y = 0 } != position with { Y = 0 } || o.Transform.Rotation != rotation ||
        s.H.Engine.Tweens.IsTweening(o.Transform) || o.GetComponent<monster>()!.m_canshoot;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_seen_creature_carried_round_off_the_screen_rests_until_it_shows_again(monster_type type)
    {
        s.LookAt(new Vector3(-1f, 0f, 0f));
        var o = Start(type);
        var (p0, r0) = (o.Transform.Position, o.Transform.Rotation);
        s.H.StepSeconds(1f);
        Assert.True(o.GetComponent<monster>()!.m_cheackInCamera);
        Assert.True(Acting(o, p0, r0), "seen in play, it acts");

        var before = o.Transform.Position.X;
        Global.m_mapLayer!.changeTileIdx(2);
        Assert.Equal(before + Cols * Cell, o.Transform.Position.X, 3);
        var (p, r) = (o.Transform.Position, o.Transform.Rotation);
        s.H.StepSeconds(1.5f);
        Assert.False(o.GetComponent<monster>()!.m_cheackInCamera);
        Assert.False(Acting(o, p, r), "beyond the right edge, where the player has not seen it, it must not act");
        Assert.Equal(p.X, o.Transform.Position.X);

        s.LookAt(p with { Y = 0 });
        s.H.StepSeconds(1f);
        Assert.True(Acting(o, p, r), "shown again, it acts again");
    }
}
