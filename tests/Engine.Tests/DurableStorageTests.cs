/*
 * Checks the storage layer against real files: whole-file writes, the clearing of temporary files,
 * a preference store that survives unusable folders and damaged content, and the lock on a data
 * folder. The test framework makes a new instance for each test, so each has its own temporary
 * folder, deleted in Dispose. Failures are provoked by putting a file where a folder should be or
 * the reverse, which needs no special permissions.
 */
using Microsoft.Extensions.Logging.Abstractions;
using TumbleCrate.Engine.Storage;

namespace TumbleCrate.Engine.Tests;

public sealed class DurableStorageTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tc-durable-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Builds a path below the test's own folder without creating anything there.
    /// </summary>
    private string In(params string[] parts) => Path.Combine([dir, .. parts]);

    [Fact]
    public void A_write_replaces_the_whole_file_and_leaves_no_temporary_file()
    {
        var file = In("prefs.json");
        DurableFile.Write(file, "old"u8);
        DurableFile.Write(file, "new content"u8);
        Assert.Equal("new content", File.ReadAllText(file));
        // The full listing is compared, so a temporary file left beside the target under whatever
        // name would fail the test.
        Assert.Equal([file], Directory.GetFiles(dir));
    }

    [Fact]
    public void A_write_into_a_folder_that_is_a_file_fails_with_an_io_error_and_leaves_nothing()
    {
        File.WriteAllText(In("blocker"), "x");
        // ThrowsAny also accepts types derived from IOException, so the test holds whichever of
        // them the platform raises for a file in the folder's place.
        var e = Assert.ThrowsAny<IOException>(() => DurableFile.Write(In("blocker", "prefs.json"), "v"u8));
        Assert.Contains("blocker", e.Message);
        Assert.NotNull(DurableFile.ProblemWithFolder(In("blocker")));
        // Null means that the folder can be used, and a path whose folders do not exist yet counts
        // as usable.
        Assert.Null(DurableFile.ProblemWithFolder(In("fresh", "deeper")));
        Assert.Equal([In("blocker")], Directory.GetFiles(dir));
    }

    [Fact]
    public void A_folder_check_clears_the_probe_a_kill_left_behind()
    {
        File.WriteAllText(In(".write-check.0123abcd.tmp"), "");
        Assert.Null(DurableFile.ProblemWithFolder(dir));
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void A_write_that_fails_after_its_temporary_file_was_written_leaves_what_was_there_and_no_temporary_file()
    {
        // The rename fails: a folder holds the name, with a file of its own that must stay.
        var kept = In("session.json", "kept");
        Directory.CreateDirectory(In("session.json"));
        File.WriteAllText(kept, "kept");
        Assert.Throws<IOException>(() => DurableFile.Write(In("session.json"), "new"u8));
        Assert.Equal("kept", File.ReadAllText(kept));
        // GetFiles lists files only, directly in dir. The session.json folder is therefore not in
        // the list, but a leftover temporary file would be.
        Assert.Empty(Directory.GetFiles(dir));
    }

    [Fact]
    public void Leftovers_of_cut_off_writes_are_removed_and_nothing_else()
    {
        var file = In("prefs.json");
        // Three shapes of leftover count: the name with .tmp alone, with a short middle part and
        // with a 32-digit one. Among the kept names, prefs.jsonx.1.tmp shows that the file name
        // must match up to the following dot, not merely as a prefix.
        string[] leftovers = [file + ".tmp", file + ".0123abcd.tmp", file + "." + Guid.NewGuid().ToString("N") + ".tmp"];
        string[] kept = [file, In("prefs.json.damaged-20260101000000"), In("other.json.1.tmp"), In("prefs.jsonx.1.tmp")];
        foreach (var f in leftovers.Concat(kept)) File.WriteAllText(f, "");
        Assert.Equal(3, DurableFile.RemoveLeftovers(file));
        // Both sides are sorted because GetFiles promises no order.
        Assert.Equal(kept.Order(), Directory.GetFiles(dir).Order());
        Assert.Equal(0, DurableFile.RemoveLeftovers(In("missing", "prefs.json")));
    }

    [Fact]
    public void A_store_whose_folder_cannot_be_used_keeps_progress_in_memory_and_saves_once_the_folder_works()
    {
        var blocker = In("data");
        File.WriteAllText(blocker, "a file where the data folder should be");
        var store = new FilePreferenceStore(Path.Combine(blocker, "prefs.json"), NullLogger.Instance);
        Assert.Equal(blocker, store.Problem?.Folder);

        store.SetInt("gold", 3000);
        // Save does not throw when the folder is unusable: the problem stays set and the value
        // stays readable from memory.
        store.Save();
        Assert.NotNull(store.Problem);
        Assert.Equal(3000, store.GetInt("gold"));

        File.Delete(blocker);
        store.Save();
        Assert.Null(store.Problem);
        // A second store reads the value back from disk, so it cannot have come from the first
        // one's memory.
        Assert.Equal(3000, new FilePreferenceStore(Path.Combine(blocker, "prefs.json"), NullLogger.Instance).GetInt("gold"));
    }

    [Fact]
    public void A_preferences_path_that_cannot_be_read_is_reported_and_never_written_over()
    {
        var file = In("prefs.json");
        Directory.CreateDirectory(file); // reads fail on it whoever runs the test
        File.WriteAllText(Path.Combine(file, "inside"), "untouched");
        var store = new FilePreferenceStore(file, NullLogger.Instance);
        Assert.Contains("cannot be read", store.Problem?.Reason);
        store.SetInt("gold", 1);
        store.Save();
        Assert.NotNull(store.Problem);
        Assert.Equal("untouched", File.ReadAllText(Path.Combine(file, "inside")));
    }

    /// <summary>
    /// The default of -1 tells a value that was left out from one that was read. 1e20 does not fit
    /// an int and 2.5 is not whole, so both keys are listed as unreadable. In the last case roles
    /// is simply absent: it gives -1 too but is not listed.
    /// </summary>
    [Theory]
    [InlineData("\uFEFF{\"ints\":{\"gold\":5,\"roles\":3}}", 5, 3, new string[0])]
    [InlineData("{\"ints\":{\"gold\":\"lots\",\"roles\":3}}", -1, 3, new[] { "gold" })]
    [InlineData("{\"ints\":{\"gold\":1e20,\"roles\":2.5}}", -1, -1, new[] { "gold", "roles" })]
    [InlineData("{\"ints\":{\"gold\":5},\"strings\":{\"name\":7}}", 5, -1, new[] { "name" })]
    public void A_byte_order_mark_is_read_past_and_a_value_of_the_wrong_kind_is_left_out_alone(string json, int gold, int roles, string[] unreadable)
    {
        var file = In("prefs.json");
        // The encoder adds no mark of its own, so the file begins with one only where the test
        // string does.
        File.WriteAllText(file, json, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        var store = new FilePreferenceStore(file, NullLogger.Instance);
        // One bad value does not make the whole file damaged, so it is not set aside.
        Assert.Null(store.SetAsidePath);
        Assert.Equal(gold, store.GetInt("gold", -1));
        Assert.Equal(roles, store.GetInt("roles", -1));
        Assert.Equal(unreadable, store.UnreadableKeys);
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_moved_aside_still_starts_the_store_from_defaults()
    {
        var file = In("prefs.json");
        File.WriteAllText(file, "{\"ints\":");
        // The set-aside name carries the second; folders of those names block the move whenever the load runs.
        var now = DateTime.UtcNow;
        // Covers the current second and the four after it, so the load has to fall within that
        // span for the move to be blocked.
        for (var s = 0; s < 5; s++) Directory.CreateDirectory(Path.Combine(In($"prefs.json.damaged-{now.AddSeconds(s):yyyyMMddHHmmss}"), "x"));
        var store = new FilePreferenceStore(file, NullLogger.Instance);
        Assert.Null(store.SetAsidePath);
        Assert.False(store.HasKey("gold"));
        Assert.Equal("{\"ints\":", File.ReadAllText(file));
    }

    [Fact]
    public void A_data_folder_is_held_by_one_game_at_a_time_and_let_go_when_it_ends()
    {
        var data = In("data");
        // The folder does not exist yet and is still taken.
        Assert.Equal(FolderLock.Outcome.Taken, FolderLock.TryTake(data, out var first));
        // The second attempt comes from the same process, so the lock also holds between two
        // takers within one game.
        Assert.Equal(FolderLock.Outcome.HeldElsewhere, FolderLock.TryTake(data, out var second));
        Assert.Null(second);
        first!.Dispose();
        Assert.Equal(FolderLock.Outcome.Taken, FolderLock.TryTake(data, out var third));
        third!.Dispose();

        File.WriteAllText(In("file"), "");
        Assert.Equal(FolderLock.Outcome.FolderUnusable, FolderLock.TryTake(In("file"), out _));
    }
}
