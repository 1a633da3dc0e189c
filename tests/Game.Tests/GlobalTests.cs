/*
 * Checks the static state of Global: its starting values, the numbers it keeps masked, and the
 * round trip through the preference store. The test framework builds a new instance of this class
 * for each case, so the harness field resets Global onto an empty in-memory store beforehand and
 * Dispose resets it again afterwards. Tests write through the public members, and look at the raw
 * private fields by reflection where the masking itself is under test.
 */
using System.Reflection;
using TumbleCrate.Engine.Storage;
using TumbleCrate.Game.Tests.Harness;

namespace TumbleCrate.Game.Tests;

public sealed class GlobalTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    [Fact]
    public void First_launch_defaults()
    {
        Assert.Equal(0, Global.MaxScore);
        Assert.Equal(0, Global.Gold);
        Assert.Equal(1, Global.m_roles);
        Assert.Equal(0, Global.m_curUsedRoldIdx);
        Assert.Equal(50, Global.m_rateScore);
        Assert.Equal(0, Global.m_curDay);
        Assert.Equal(0, Global.m_adsCount);
        Assert.Equal(game_state.game_state_ready, Global.m_gameState);
        // Reads 0 even though the key for this slot is nonzero from the start, which the masking
        // test below asserts.
        Assert.Equal(0, Global.getRolePrice(7));
    }

    [Theory]
    [InlineData(12345)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Masked_values_read_back_what_was_written(int value)
    {
        Global.Gold = value;
        Global.Score = value;
        Global.MaxScore = value;
        Global.setRolePrice(3, value);
        Assert.Equal(value, Global.Gold);
        Assert.Equal(value, Global.Score);
        Assert.Equal(value, Global.MaxScore);
        Assert.Equal(value, Global.getRolePrice(3));
    }

    /// <summary>
    /// The default index of -1 reads a plain int field; an index of 0 or more reads that element of
    /// an int array. Names are looked up at run time, so renaming a private field in Global breaks
    /// these tests without a compile error.
    /// </summary>
    private static int Field(string name, int index = -1)
    {
        var value = typeof(Global).GetField(name, BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        return index < 0 ? (int)value : ((int[])value)[index];
    }

    /// <summary>
    /// Each row ties a raw field and its key field to the public call that writes them.
    /// </summary>
    public static TheoryData<string, string, Action<int>> MaskedValues => new()
    {
        { "m_score", "m_scorekey", v => Global.Score = v },
        { "m_maxScore", "m_maxScoreKey", v => Global.MaxScore = v },
        { "m_gold", "m_goldkey", v => Global.Gold = v },
        { "m_rolePrice", "m_rolePriceKey", v => Global.setRolePrice(7, v) },
    };

    [Theory]
    [MemberData(nameof(MaskedValues))]
    public void Masked_values_never_sit_in_memory_as_they_are_and_change_at_every_write(string field, string keyField, Action<int> write)
    {
        // Must match the slot that the m_rolePrice row writes, which is 7.
        var index = field == "m_rolePrice" ? 7 : -1;
        Assert.NotEqual(0, Field(keyField, index)); // the class default, too
        write(18000);
        var first = Field(field, index);
        // Writing the same number again means a different raw value can come only from changed
        // masking.
        write(18000);
        var second = Field(field, index);

        Assert.NotEqual(18000, first);
        Assert.NotEqual(18000, second);
        Assert.NotEqual(first, second);
    }

    [Fact]
    public void Save_writes_the_seven_keys_and_flushes_and_read_restores_them()
    {
        Global.MaxScore = 88;
        Global.Gold = 4200;
        Global.m_curDay = 737;
        Global.m_adsCount = 3;
        Global.m_rateScore = 120;
        Global.m_roles = 0b101;
        Global.m_curUsedRoldIdx = 2;
        Global.saveData();
        Assert.Equal(1, h.Preferences.SaveCount);
        var saved = h.Preferences;
        // Passing the same store clears the static fields but keeps what was saved, so the values
        // asserted below must come from readData.
        Global.ResetToClassDefaults(saved);
        Global.readData();
        // The mask 0b101 written above is the 5 here.
        Assert.Equal((88, 4200, 737, 3, 120, 5, 2),
            (Global.MaxScore, Global.Gold, Global.m_curDay, Global.m_adsCount, Global.m_rateScore, Global.m_roles, Global.m_curUsedRoldIdx));
    }

    [Fact]
    public void Older_store_without_roles_loads_role_zero_owned_and_chosen()
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("maxscore", 10);
        Global.ResetToClassDefaults(store);
        // Values other than the defaults, so the asserts prove that readData overwrites them when
        // the keys are missing.
        Global.m_roles = 6;
        Global.m_curUsedRoldIdx = 2;
        Global.readData();
        Assert.Equal(1, Global.m_roles);
        Assert.Equal(0, Global.m_curUsedRoldIdx);
    }

    [Theory]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(3f, 3f)]
    [InlineData(0f, 0f)]
    public void AbsF(float input, float expected) => Assert.Equal(expected, Global.absF(input));
}
