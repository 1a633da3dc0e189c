/*
 * Guards the layering of the program by reading the references recorded in its assemblies. One
 * test holds each room to the list of TumbleCrate assemblies it may use, the other keeps Sqlite
 * out of the three lowest rooms. Both find the assembly through Load, by a type that lives in it.
 */
using System.Reflection;
using TumbleCrate.Content;
using TumbleCrate.Standins;

namespace TumbleCrate.Game.Tests;

/// <summary>The rooms reference only the rooms below them; the game room holds no storage engine and no stand-in.</summary>
public sealed class RoomTests
{
    /// <summary>
    /// The lists are upper limits: a room that leaves a permitted one unused still passes. A new
    /// room needs a row here and an arm in Load.
    /// </summary>
    public static TheoryData<string, string[]> Rooms() => new()
    {
        { "TumbleCrate.Engine", [] },
        { "TumbleCrate.Game", ["TumbleCrate.Engine"] },
        { "TumbleCrate.Content", ["TumbleCrate.Engine", "TumbleCrate.Game"] },
        { "TumbleCrate.Runs", ["TumbleCrate.Engine", "TumbleCrate.Game", "TumbleCrate.Content"] },
        { "TumbleCrate.Standins", ["TumbleCrate.Engine", "TumbleCrate.Game", "TumbleCrate.Content", "TumbleCrate.Runs"] },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_room_references_only_the_rooms_below_it(string room, string[] below)
    {
        var assembly = Load(room);
        // Only direct references are looked at, and the prefix leaves out the platform and other
        // libraries.
        var ours = assembly.GetReferencedAssemblies().Select(a => a.Name!).Where(n => n.StartsWith("TumbleCrate.", StringComparison.Ordinal));
        Assert.All(ours, name => Assert.Contains(name, below));
    }

    [Theory]
    [InlineData("TumbleCrate.Engine")]
    [InlineData("TumbleCrate.Game")]
    [InlineData("TumbleCrate.Content")]
    public void Only_the_stand_ins_keep_a_database(string room) =>
        Assert.DoesNotContain(Load(room).GetReferencedAssemblies(), a => a.Name!.Contains("Sqlite", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// A name without an arm throws, so a misspelled room fails its test instead of passing
    /// unchecked.
    /// </summary>
    private static Assembly Load(string room) => room switch
    {
        "TumbleCrate.Engine" => typeof(TumbleCrate.Engine.GameEngine).Assembly,
        "TumbleCrate.Game" => typeof(Global).Assembly,
        "TumbleCrate.Content" => typeof(GameContent).Assembly,
        "TumbleCrate.Runs" => typeof(TumbleCrate.Runs.RunFiles).Assembly,
        "TumbleCrate.Standins" => typeof(LocalGameServices).Assembly,
        _ => throw new ArgumentOutOfRangeException(nameof(room)),
    };
}
