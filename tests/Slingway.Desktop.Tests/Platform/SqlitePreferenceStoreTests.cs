/*
 * Exercises SqlitePreferenceStore against real files in a temporary directory. Most tests write
 * through one store, then open a second on the same path, so the result comes from disk and not
 * from the first store's memory. Others prepare the file first, by damaging it, emptying it,
 * adding bad rows with plain SQL or putting a folder in its place, and check how opening copes.
 * Captured log messages show whether a problem was reported.
 */
using Microsoft.Data.Sqlite;
using Slingway.Desktop.Platform;
using Slingway.Engine;
using Slingway.Engine.Prefs;
using Slingway.Engine.Tests.Prefs;

namespace Slingway.Desktop.Tests.Platform;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    readonly TempDirectory dir = new();
    readonly LogCapture log = new();
    /// <summary>
    /// Every store in a test opens this one path; xUnit makes a new instance per test, so tests do
    /// not see each other's file.
    /// </summary>
    string StorePath => dir.File("preferences.db");

    public void Dispose()
    {
        log.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void Types_StayDistinct_AcrossReopen()
    {
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            store.SetInt("i", 42);
            store.SetFloat("f", 1.25f);
            store.SetString("s", "hello ✓");
            // The second write replaces both value and type: a key holds one type at a time, so
            // reading it as an int later gives the default.
            store.SetInt("retyped", 7);
            store.SetString("retyped", "now text");
            store.Save();
        }

        using var reopened = new SqlitePreferenceStore(StorePath);
        Assert.Equal(42, reopened.GetInt("i"));
        Assert.Equal(1.25f, reopened.GetFloat("f"));
        Assert.Equal("hello ✓", reopened.GetString("s"));
        Assert.Equal("now text", reopened.GetString("retyped"));

        // A key read as another type gives the caller's default, though the key exists.
        Assert.Equal(-1f, reopened.GetFloat("i", -1f));
        Assert.Equal("d", reopened.GetString("i", "d"));
        Assert.Equal(-1, reopened.GetInt("f", -1));
        Assert.Equal(-1, reopened.GetInt("s", -1));
        Assert.Equal(-1, reopened.GetInt("retyped", -1));
        Assert.True(reopened.HasKey("f"));
        Assert.Equal(9, reopened.GetInt("missing", 9));
        Assert.Empty(log.Errors);
    }

    public static TheoryData<float> SpecialFloats => new()
    {
        float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f, float.MaxValue, float.MinValue, float.Epsilon, 0.1f,
    };

    [Theory]
    [MemberData(nameof(SpecialFloats))]
    public void Floats_RoundTripBitForBit(float value)
    {
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            store.SetFloat("f", value);
            store.Save();
        }
        using var reopened = new SqlitePreferenceStore(StorePath);
        // Bits are compared because ordinary equality treats -0f and 0f as equal and can't tell
        // one NaN from another. The default 123f is not among the cases, so a missing entry fails.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("f", 123f)));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    public void Ints_RoundTripAtTheLimits(int value)
    {
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            store.SetInt("i", value);
            store.Save();
        }
        using var reopened = new SqlitePreferenceStore(StorePath);
        Assert.Equal(value, reopened.GetInt("i", 5));
    }

    [Fact]
    public void Writes_ReachTheFileOnlyAtSave()
    {
        using var writer = new SqlitePreferenceStore(StorePath);
        writer.SetInt("a", 1);
        Assert.True(writer.HasUnsavedChanges);
        Assert.Equal(1, writer.GetInt("a"));

        // A second store reads only what is committed, so it must miss the key that the writer
        // already returns from memory.
        using (var other = new SqlitePreferenceStore(StorePath))
            Assert.False(other.HasKey("a"));

        writer.Save();
        Assert.False(writer.HasUnsavedChanges);
        using (var other = new SqlitePreferenceStore(StorePath))
            Assert.Equal(1, other.GetInt("a"));
    }

    [Fact]
    public void WritesMadeWhileAnotherThreadSaves_AreKeptByTheNextSave()
    {
        // One thread saves without pause while this one writes and deletes, so changes keep
        // arriving during a save. A save that cleared the pending changes it had not written would
        // lose some of them.
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            bool stop = false;
            var saver = new Thread(() =>
            {
                while (!Volatile.Read(ref stop)) store.Save();
            });
            saver.Start();
            for (int i = 0; i < 2000; i++)
            {
                store.SetInt("n", i);
                store.SetString("k" + (i % 50), "v" + i);
                // Deletes a different key from the one just written: i = 7 writes k7 and deletes
                // k10.
                if (i % 7 == 0) store.DeleteKey("k" + ((i + 3) % 50));
            }
            Volatile.Write(ref stop, true);
            saver.Join();
            // Needed after the join, because the last writes may have come after the saver's final
            // pass.
            store.Save();
            Assert.False(store.HasUnsavedChanges);
        }
        using var reopened = new SqlitePreferenceStore(StorePath);
        Assert.Equal(1999, reopened.GetInt("n"));
        for (int k = 0; k < 50; k++)
        {
            // Replays the loop to find what each key should hold. For k = 3 the last write is i =
            // 1953; deleting k3 needs i % 50 == 0, next at 2000 and past the loop, so "v1953" must
            // remain.
            int last = Enumerable.Range(0, 2000).Last(i => i % 50 == k);
            bool deletedAfter = Enumerable.Range(last + 1, 2000 - last - 1).Any(i => i % 7 == 0 && (i + 3) % 50 == k);
            Assert.Equal(deletedAfter ? "" : "v" + last, reopened.GetString("k" + k));
        }
    }

    [Fact]
    public void HasDeleteAndDeleteAll_ArePersisted()
    {
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            store.SetInt("a", 1);
            store.SetString("b", "x");
            store.SetFloat("c", 2f);
            store.Save();

            store.DeleteKey("a");
            // Deleting an absent key must neither throw nor disturb the other entries.
            store.DeleteKey("never-there");
            Assert.False(store.HasKey("a"));
            Assert.True(store.HasKey("b"));
            store.Save();
        }
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal("x", store.GetString("b"));

            store.DeleteAll();
            Assert.False(store.HasKey("b"));
            store.SetInt("after", 3);   // written after the clear, so it must survive it
            store.Save();
        }
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            Assert.False(store.HasKey("b"));
            // This key was never deleted by name, so its absence shows that DeleteAll reached rows
            // loaded from the file.
            Assert.False(store.HasKey("c"));
            Assert.Equal(3, store.GetInt("after"));
        }
    }

    [Fact]
    public void Dispose_SavesPendingWrites()
    {
        // There is no Save call here; leaving the using block is what commits the write.
        using (var store = new SqlitePreferenceStore(StorePath))
            store.SetInt("a", 5);
        using var reopened = new SqlitePreferenceStore(StorePath);
        Assert.Equal(5, reopened.GetInt("a"));
    }

    public static TheoryData<string> Damages => new() { "garbage", "truncated", "overwritten pages", "foreign database" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFile_IsSetAside_AndTheGameStartsOnDefaults(string damage)
    {
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            // 400 values of 200 characters come to 80,000 characters, enough for the file to
            // extend well past the range overwritten below.
            for (int i = 0; i < 400; i++) store.SetString("key" + i, new string('v', 200));
            store.Save();
        }
        Damage(StorePath, damage);
        // Taken after the damage, so the comparison below proves that the file was moved aside
        // byte for byte.
        var damagedBytes = File.ReadAllBytes(StorePath);

        using (var store = new SqlitePreferenceStore(StorePath))
        {
            Assert.NotNull(store.SetAsidePath);
            Assert.StartsWith(StorePath + ".corrupt-", store.SetAsidePath);
            Assert.Equal(damagedBytes, File.ReadAllBytes(store.SetAsidePath!));
            Assert.False(store.HasKey("key1"));
            Assert.Equal(8, store.GetInt("key1", 8));
            Assert.Contains(log.Errors, e => e.Contains(store.SetAsidePath!, StringComparison.Ordinal));
            // The store must have begun a new file at the old path, not fallen back to memory; the
            // reopening below confirms it.
            Assert.True(store.IsPersistent);

            store.SetInt("fresh", 1);
            store.Save();
        }
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            Assert.Null(store.SetAsidePath);
            Assert.Equal(1, store.GetInt("fresh"));
        }
    }

    /// <summary>
    /// Spoils a closed store file in one of four ways, each of which opening must treat as damage.
    /// </summary>
    static void Damage(string path, string how)
    {
        switch (how)
        {
            case "garbage":
                // The cast keeps the low byte, giving 7, 38, 69 and so on, with 286 wrapping to
                // 30; the result lacks the SQLite header.
                File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 31 + 7)).ToArray());
                break;
            case "truncated":
                var bytes = File.ReadAllBytes(path);
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "overwritten pages":
                using (var f = File.OpenWrite(path))
                {
                    // OpenWrite keeps the rest of the file, so the first 4196 bytes, header
                    // included, stay intact and the damage lies deeper in.
                    f.Position = 4096 + 100;
                    f.Write(Enumerable.Repeat((byte)0xA5, 8192).ToArray());
                }
                break;
            case "foreign database":
                File.Delete(path);
                // This is a sound database with the wrong tables, so a check of the file format
                // alone would accept it. Without pooling, disposing the connection releases the
                // file.
                using (var c = new SqliteConnection($"Data Source={path};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE songs (title TEXT); INSERT INTO songs VALUES ('a');";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
        // A leftover write-ahead log could be replayed over the file and hide the damage, so both
        // side files go.
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(path + side)) File.Delete(path + side);
    }

    [Fact]
    public void EmptyFile_IsAFreshStore_NotDamage()
    {
        // SQLite takes a zero-length file as a new database, so nothing is set aside or logged as
        // an error.
        File.WriteAllBytes(StorePath, []);
        using var store = new SqlitePreferenceStore(StorePath);
        Assert.Null(store.SetAsidePath);
        Assert.Empty(log.Errors);
        store.SetInt("a", 1);
        store.Save();
    }

    [Fact]
    public void UnreadableEntries_AreSkipped_OthersStillRead()
    {
        using (var store = new SqlitePreferenceStore(StorePath))
        {
            store.SetInt("good", 1);
            store.Save();
        }
        using (var c = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Adds three rows the store must reject: text under kind 1, a number above
            // int.MaxValue (2147483647), and the kind 9. Each costs only itself, and the warning
            // gives their count.
            cmd.CommandText = "INSERT INTO preferences VALUES ('textAsInt', 1, 'abc'), ('huge', 1, 9999999999), ('kind9', 9, 1)";
            cmd.ExecuteNonQuery();
        }

        using var reopened = new SqlitePreferenceStore(StorePath);
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal(1, reopened.GetInt("good"));
        Assert.Equal(-1, reopened.GetInt("textAsInt", -1));
        Assert.Equal(-1, reopened.GetInt("huge", -1));
        Assert.False(reopened.HasKey("kind9"));
        Assert.Contains(log.Warnings, w => w.Contains("3 unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void UnopenablePath_KeepsWorkingInMemory_AndMovesNothing()
    {
        // Opening fails here without any damaged data, so the store must leave the path alone and
        // keep values in memory, where Save does not throw.
        Directory.CreateDirectory(StorePath);   // a folder where the file should be

        using var store = new SqlitePreferenceStore(StorePath);
        Assert.False(store.IsPersistent);
        Assert.Null(store.SetAsidePath);
        Assert.NotEmpty(log.Errors);
        store.SetInt("a", 2);
        store.Save();
        Assert.Equal(2, store.GetInt("a"));
        Assert.True(Directory.Exists(StorePath));
    }

    [Fact]
    public void NullKey_IsIgnoredWithAWarning()
    {
        using var store = new SqlitePreferenceStore(StorePath);
        // A null key is dropped on writing, and reading it gives the caller's default, all without
        // an exception.
        store.SetInt(null!, 1);
        Assert.False(store.HasKey(null!));
        Assert.Equal(4, store.GetInt(null!, 4));
        Assert.NotEmpty(log.Warnings);
    }

    [Fact]
    public void KeepsTheSqliteStoresWritesAcrossAPause()
    {
        var path = StorePath;
        using var host = new HeadlessHost();
        using var store = new SqlitePreferenceStore(path);
        host.Engine.AddSystem(new PreferenceAutoSave(store));

        store.SetInt("coins", 12);
        // Pausing is the only trigger for a save here. The reader opens while the first store is
        // still open, so the value cannot have come from a save on disposal.
        host.Engine.SetPaused(true);
        Assert.False(store.HasUnsavedChanges);
        using var reader = new SqlitePreferenceStore(path);
        Assert.Equal(12, reader.GetInt("coins"));
    }
}
