/*
 * Checks the small store that maps tile ids to records inside a block. Ids sit in m_dataIdxs and
 * records at the same positions in m_datas, so an edit must keep both lists in step. Lookup and
 * removal both act on the first match.
 */
using static TumbleCrate.Game.Tests.World.GridFixture;

namespace TumbleCrate.Game.Tests.World;

public sealed class tileTemplateTests
{
    [Fact]
    public void An_id_listed_twice_yields_its_first_record()
    {
        var first = Record((Empty, 99));
        var block = new tileTemplate();
        block.AddData(4, first);
        // A repeated id is appended, not refused or merged; the later record stays hidden behind
        // the first.
        block.AddData(4, Record((null, 99)));
        Assert.True(block.ContainsKey(4));
        Assert.Same(first, block.getDataByTileId(4));
        Assert.Null(block.getDataByTileId(5));
        Assert.False(block.ContainsKey(5));
    }

    [Fact]
    public void Removing_an_id_takes_its_first_occurrence_and_the_record_beside_it()
    {
        var a = Record((Empty, 99));
        var b = Record((null, 99));
        var c = Record((Empty, 50));
        var block = new tileTemplate();
        block.AddData(1, a);
        block.AddData(2, b);
        block.AddData(1, c);
        // Ids 1, 2, 1 become 2, 1, and the records a, b, c become b, c, so id 1 now resolves to c.
        block.RemoveByTileIdx(1);
        Assert.Equal(new[] { 2, 1 }, block.m_dataIdxs);
        Assert.Equal(new[] { b, c }, block.m_datas);
        // Removing an id that is not listed leaves both lists alone.
        block.RemoveByTileIdx(9);
        Assert.Equal(2, block.m_datas.Count);
    }

    [Fact]
    public void setData_replaces_the_record_of_a_listed_id_only()
    {
        var block = new tileTemplate();
        block.AddData(3, Record((Empty, 99)));
        var replacement = Record((null, 99));
        block.setData(3, replacement);
        // Id 8 is not listed, so setData drops the record instead of adding it.
        block.setData(8, Record((Empty, 1)));
        Assert.Same(replacement, block.getDataByTileId(3));
        Assert.Single(block.m_datas);
        Assert.Equal("default", block.m_name);
    }
}
