using System.Numerics;
using TumbleCrate.Engine;
using static monster;

namespace TumbleCrate.Game.Tests.Hazards;

/// <summary>
/// A paused run is frozen: every creature kind and a shot in flight stand still while paused, and once play goes on
/// they follow exactly the course of a run that was never paused.
/// </summary>
public sealed class PauseTests
{
    private const int Before = 100, Paused = 90, After = 70;

    public static TheoryData<string> Kinds => new() { "snake", "monkey", "bat", "spider", "shot" };

    private static GameObject Make(HazardStage s, string kind) => kind switch
    {
        "snake" => s.Spawn(HazardTemplates.Creature("snake", monster_type.monster_type_snake, move_dir.move_dir_up), new Vector3(0.5f, 0, 0.5f)),
        "monkey" => s.Spawn(HazardTemplates.Creature("monkey", monster_type.monster_type_monkey), new Vector3(0.5f, 0, 0.5f)),
        "bat" => s.Spawn(HazardTemplates.Bat(move_dir.move_dir_right, 0.5f), new Vector3(-1f, 0, 0.5f)),
        "spider" => s.Spawn(HazardTemplates.Spider(HazardTemplates.Shot()), new Vector3(0.5f, 0, 1f)),
        _ => s.Spawn(HazardTemplates.Shot(), new Vector3(1f, 0.25f, 1.5f)),
    };

    // Where the creature stands, how it is turned and squashed, and every shot in the air.
    private static string Reading(HazardStage s, GameObject hazard)
    {
        var t = hazard.Transform;
        var text = $"{t.Position:F4} {t.Rotation:F4} {t.LocalScale:F4}";
        foreach (var o in s.H.Engine.RootObjects)
            if (o != hazard && o.Name.StartsWith("shot", StringComparison.Ordinal) && o.ActiveInHierarchy && !o.IsDestroyed)
                text += $" shot {o.Transform.Position:F4}";
        return text;
    }

    private static List<string> Course(string kind, bool pause)
    {
        using var s = new HazardStage(seed: 3);
        var hazard = Make(s, kind);
        var course = new List<string>();
        for (var i = 0; i < Before; i++)
        {
            s.H.Step();
            course.Add(Reading(s, hazard));
        }
        if (pause)
        {
            Global.m_gameState = game_state.game_state_pause;
            var frozen = Reading(s, hazard);
            for (var i = 0; i < Paused; i++)
            {
                s.H.Step();
                Assert.Equal(frozen, Reading(s, hazard));
            }
            Global.m_gameState = game_state.game_state_play;
        }
        for (var i = 0; i < After; i++)
        {
            s.H.Step();
            course.Add(Reading(s, hazard));
        }
        return course;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Paused_it_stands_still_and_resumed_it_goes_on_as_if_never_paused(string kind)
    {
        var unpaused = Course(kind, pause: false);
        var paused = Course(kind, pause: true);
        Assert.Equal(unpaused, paused);
        Assert.NotEqual(unpaused[Before - 1], unpaused[^1]); // it does move in the frames compared
    }
}
