/*
 * Times 100 preference writes and one flush in two ways on the same SQLite file: straight on the
 * store, and through the manager that wraps that store. Setup builds both once in a fresh
 * temporary folder, and the two benchmarks share them along with the keys and the round counter.
 * Both write the same keys in the same pattern, so the gap between them is the manager's cost.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Slingway.Engine;
using Slingway.Desktop.Platform;
using Slingway.Engine.Prefs;
using Slingway.Game.Core.Data;

namespace Slingway.Bench.Game;

/// <summary>
/// What the typed layer costs over the file store: a batch of writes of every kind and one flush, through
/// <see cref="UserDataManager"/> against the same writes straight on the store (the baseline).
/// </summary>
[SimpleJob(RunStrategy.Throughput, warmupCount: 3, iterationCount: 10)]
[MemoryDiagnoser]
public class UserDataWriteBenchmarks
{
    /// <summary>
    /// Must stay a multiple of 4: the loops use keys[i] to keys[i + 3], and 98 would run past the
    /// end of the array.
    /// </summary>
    private const int Writes = 100;
    private static readonly string[] keys = Enumerable.Range(0, Writes).Select(i => "key" + i).ToArray();
    private string directory = "";
    private SqlitePreferenceStore store = null!;
    private UserDataManager manager = null!;
    private int round;

    [GlobalSetup]
    public void Setup()
    {
        directory = Path.Combine(Path.GetTempPath(), "slingway-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        store = new SqlitePreferenceStore(Path.Combine(directory, SqlitePreferenceStore.DefaultFileName));
        Registry.Reset();
        manager = new UserDataManager(store);
        Registry.Set(manager);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        store.Dispose();
        Registry.Reset();
        Directory.Delete(directory, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void StoreWritesAndSave()
    {
        // Rises on each call, so the int and float values change every time, while the other two
        // writes repeat theirs.
        var r = ++round;
        for (var i = 0; i < Writes; i += 4)
        {
            store.SetInt(keys[i], r);
            store.SetInt(keys[i + 1], 1);
            store.SetFloat(keys[i + 2], r * 0.5f);
            store.SetString(keys[i + 3], "GEMS");
        }
        store.Save();
    }

    [Benchmark]
    public void UserDataWritesAndSaveData()
    {
        var r = ++round;
        for (var i = 0; i < Writes; i += 4)
        {
            manager.Save(keys[i], r);
            manager.Save(keys[i + 1], true);
            manager.Save(keys[i + 2], r * 0.5f);
            manager.Save(keys[i + 3], "GEMS");
        }
        manager.SaveData();
    }
}
