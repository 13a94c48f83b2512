/*
 * Checks SettingsStore as callers see it: typed gets and sets, deletes, sorted snapshots, the
 * Changed event, and when writes are handed over. Many tests use a store in memory; one opens a
 * real file, and two pass a callback in place of the file writer to see or count the snapshots. In
 * those, sets only collect changes, EndFrame hands them over as one snapshot, and Flush waits
 * until the write is done. Results of a write must therefore be read after Flush.
 */
using Tovarin.Engine.Logging;
using Tovarin.Engine.Storage;

namespace Tovarin.Engine.Tests.Storage;

public class SettingsStoreTests
{
    [Theory]
    [InlineData("none", "int", 7)]
    [InlineData("none", "float", 7.5f)]
    [InlineData("none", "string", "d")]
    [InlineData("int", "int", 42)]
    [InlineData("int", "float", 7.5f)]
    [InlineData("int", "string", "d")]
    [InlineData("float", "int", 7)]
    [InlineData("float", "float", 2.25f)]
    [InlineData("float", "string", "d")]
    [InlineData("string", "int", 7)]
    [InlineData("string", "float", 7.5f)]
    [InlineData("string", "string", "42")]
    public void A_get_answers_only_for_the_type_stored_else_the_default(string stored, string read, object expected)
    {
        var store = new SettingsStore();
        // The stored values differ from the defaults used below, 42 against 7 for example, so a
        // result shows whether the value or the default was returned. With "none" the store stays
        // empty.
        switch (stored)
        {
            case "int": store.SetInt("k", 42); break;
            case "float": store.SetFloat("k", 2.25f); break;
            case "string": store.SetString("k", "42"); break;
        }

        // The arms share no common type, so each is boxed as its own: an int stays an int when
        // compared with the expected object. A stored "42" read as an int gives 7, as no
        // conversion is tried.
        object actual = read switch
        {
            "int" => store.GetInt("k", 7),
            "float" => store.GetFloat("k", 7.5f),
            _ => store.GetString("k", "d"),
        };

        Assert.Equal(expected, actual);
        Assert.Equal(stored != "none", store.HasKey("k"));
    }

    [Fact]
    public void Defaults_without_a_given_default_are_zero_and_empty()
    {
        var store = new SettingsStore();
        Assert.Equal(0, store.GetInt("x"));
        Assert.Equal(0f, store.GetFloat("x"));
        Assert.Equal("", store.GetString("x"));
    }

    [Fact]
    public void A_set_of_another_type_replaces_value_and_type_and_deletes_remove_keys()
    {
        var store = new SettingsStore();
        store.SetInt("gameData", 5);
        store.SetString("gameData", "0");
        store.SetInt("Point", 300);
        store.SetFloat("bestScore", 12.5f);

        // A key holds one value of one type: after the string is set, the old 5 must be gone and
        // the int default comes back.
        Assert.Equal(-1, store.GetInt("gameData", -1));
        Assert.Equal("0", store.GetString("gameData", "none"));

        store.DeleteKey("Point");
        // Deleting a key that does not exist must pass quietly.
        store.DeleteKey("absent");
        Assert.False(store.HasKey("Point"));
        Assert.Equal(-1, store.GetInt("Point", -1));
        Assert.True(store.HasKey("bestScore"));

        store.DeleteAll();
        Assert.Empty(store.Entries);
        Assert.False(store.HasKey("gameData"));
    }

    [Fact]
    public void Deletes_reach_the_file_and_the_record_of_changes_like_sets_and_deleting_nothing_changes_nothing()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("settings.json");
        var changes = new List<SettingChange>();
        using (var store = SettingsStore.Open(path, new Logging.Log()))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            // Puts both keys in the file first, so the checks after the deletes prove a removal.
            // Subscribing after this keeps the two sets out of the recorded changes.
            store.Flush();
            store.Changed += changes.Add;
            store.DeleteKey("a");
            store.DeleteKey("absent");
            store.Flush();
            Assert.DoesNotContain("\"a\"", File.ReadAllText(path));
            Assert.Contains("\"b\"", File.ReadAllText(path));

            store.DeleteAll();
            store.Flush();
            // The store is already empty, so this call must not add another change to the list.
            store.DeleteAll();
        }
        Assert.DoesNotContain("\"b\"", File.ReadAllText(path));
        // A null value reports a deleted key, and a null key with a null value reports that
        // everything was deleted. Deleting "absent" and the second DeleteAll leave no record.
        Assert.Equal([new SettingChange("a", null), new SettingChange(null, null)], changes);
    }

    [Fact]
    public void Entries_is_a_snapshot_sorted_by_key_ordinally()
    {
        var store = new SettingsStore();
        store.SetInt("b", 2);
        store.SetString("B", "x");
        store.SetFloat("a", 1.5f);
        store.SetInt("MissionPros-10", 1);
        store.SetInt("MissionPros-2", 1);

        var entries = store.Entries;
        // Both changes come after the snapshot was taken: "0" must not appear in it and "b" must
        // still be there.
        store.SetInt("0", 0);
        store.DeleteKey("b");

        // Ordinal order goes by character code: capitals come before small letters, and "-10"
        // before "-2" because '1' is less than '2'.
        Assert.Equal(["B", "MissionPros-10", "MissionPros-2", "a", "b"], entries.Select(e => e.Key));
        // Fields that do not belong to the type hold 0 or an empty string, so two values of the
        // same type compare equal by their content alone.
        Assert.Equal(new SettingValue(SettingType.Float, 0, 1.5f, ""), entries[3].Value);
        Assert.Equal(new SettingValue(SettingType.String, 0, 0f, "x"), entries[0].Value);
    }

    [Fact]
    public void A_frame_hands_over_every_set_since_the_last_frame_as_one_snapshot()
    {
        var writes = new List<KeyValuePair<string, SettingValue>[]>();
        // The callback may run on a thread other than the test's, so adding to the list is locked.
        using var store = new SettingsStore(new Log(), s => { lock (writes) writes.Add(s); });

        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("a", 3);
        store.EndFrame();
        // After this the write has finished, so the list can be read below without the lock.
        store.Flush();

        var write = Assert.Single(writes);
        Assert.Equal(["a", "b"], write.Select(e => e.Key));
        // "a" was set to 1 and then 3 within the frame, and only the last value reaches the
        // writer.
        Assert.Equal(3, write[0].Value.Int);
    }

    [Fact]
    public void A_frame_without_changes_writes_nothing_and_allocates_nothing()
    {
        var writes = 0;
        using var store = new SettingsStore(new Log(), _ => Interlocked.Increment(ref writes));
        store.SetInt("a", 1);
        store.EndFrame();
        store.Flush();
        // One quiet frame before measuring, so that first-call costs of this path do not count as
        // allocations.
        store.EndFrame();

        // Counts allocations of the calling thread alone, so work on another thread does not
        // disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
            store.EndFrame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Lets any write the quiet frames might have started finish, so it would show in the count
        // below.
        store.Flush();

        Assert.Equal(0, allocated);
        Assert.Equal(1, writes);
    }
}
