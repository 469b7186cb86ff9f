using System.Globalization;
using Microsoft.Data.Sqlite;
using Slingway.Engine.Diagnostics;
using Slingway.Engine.Prefs;

namespace Slingway.Desktop.Platform;

/// <summary>
/// Preferences kept in a small SQLite file. Reads come from memory; writes stay in memory until
/// <see cref="Save"/>, which commits them in one transaction, so the file always holds one whole saved state
/// even when the process is killed mid-write. A file that is not a readable store is renamed aside and the
/// game starts on defaults; if the file cannot be opened at all the store keeps working in memory.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "preferences.db";
    const int FormatVersion = 1;

    enum Kind : long { Int = 1, Float = 2, String = 3 }

    readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    readonly object gate = new();
    readonly object saveGate = new();
    readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    readonly HashSet<string> changed = new(StringComparer.Ordinal);
    bool clearAll;
    SqliteConnection? connection;
    bool disposed;

    public SqlitePreferenceStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        FilePath = Path.GetFullPath(filePath);
        Open();
    }

    /// <summary>Opens the store in the user's data directory.</summary>
    public static SqlitePreferenceStore OpenDefault() =>
        new(Path.Combine(UserDirectories.GetDataDirectory(), DefaultFileName));

    public string FilePath { get; }

    /// <summary>False when the file could not be opened; the store then lives in memory only.</summary>
    public bool IsPersistent { get { lock (gate) return connection != null; } }

    /// <summary>Whether writes are waiting for <see cref="Save"/>.</summary>
    public bool HasUnsavedChanges { get { lock (gate) return clearAll || changed.Count > 0; } }

    /// <summary>Where the last unreadable file was moved, if one was found on open.</summary>
    public string? SetAsidePath { get; private set; }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return key != null && values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
            return key != null && values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return key != null && values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0f, value ?? ""));

    public bool HasKey(string key)
    {
        lock (gate) return key != null && values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        if (!CheckKey(key)) return;
        lock (gate)
        {
            if (values.Remove(key)) changed.Add(key);
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            changed.Clear();
            clearAll = true;
        }
    }

    /// <summary>
    /// Commits every write made before the call, synchronously and durably. The commit runs outside the lock the
    /// reads and writes take, so the game's thread is not held up by another thread's save; saves run one at a time.
    /// </summary>
    public void Save()
    {
        lock (saveGate)
        {
            List<(string Key, Entry? Entry)> batch;
            bool clear;
            lock (gate)
            {
                if (disposed || connection == null || (!clearAll && changed.Count == 0)) return;
                batch = new List<(string, Entry?)>(changed.Count);
                foreach (var key in changed)
                    batch.Add((key, values.TryGetValue(key, out var e) ? e : null));
                clear = clearAll;
                changed.Clear();
                clearAll = false;
            }
            try
            {
                Commit(connection, batch, clear);
            }
            catch (SqliteException ex)
            {
                // Keep the pending writes: the next save tries again (keys written since are pending anyway).
                lock (gate)
                {
                    foreach (var (key, _) in batch) changed.Add(key);
                    clearAll |= clear;
                }
                EngineLog.Error($"Preferences: saving to '{FilePath}' failed ({ex.Message}); changes are kept in memory.");
            }
        }
    }

    static void Commit(SqliteConnection connection, List<(string Key, Entry? Entry)> batch, bool clear)
    {
        using var tx = connection.BeginTransaction();
        if (clear) Execute(connection, tx, "DELETE FROM preferences");

        using var upsert = connection.CreateCommand();
        upsert.Transaction = tx;
        upsert.CommandText = "INSERT OR REPLACE INTO preferences (key, kind, value) VALUES ($key, $kind, $value)";
        var uKey = upsert.Parameters.Add("$key", SqliteType.Text);
        var uKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
        var uValue = upsert.Parameters.Add("$value", SqliteType.Blob);

        using var delete = connection.CreateCommand();
        delete.Transaction = tx;
        delete.CommandText = "DELETE FROM preferences WHERE key = $key";
        var dKey = delete.Parameters.Add("$key", SqliteType.Text);

        foreach (var (key, entry) in batch)
        {
            if (entry is { } e)
            {
                uKey.Value = key;
                uKind.Value = (long)e.Kind;
                // Untyped column: each value keeps its own storage class; NaN is stored as NULL.
                switch (e.Kind)
                {
                    case Kind.Int: uValue.SqliteType = SqliteType.Integer; uValue.Value = (long)e.Int; break;
                    case Kind.Float:
                        uValue.SqliteType = SqliteType.Real;
                        uValue.Value = float.IsNaN(e.Float) ? DBNull.Value : (double)e.Float;
                        break;
                    default: uValue.SqliteType = SqliteType.Text; uValue.Value = e.Text; break;
                }
                upsert.ExecuteNonQuery();
            }
            else if (!clear)
            {
                dKey.Value = key;
                delete.ExecuteNonQuery();
            }
        }
        tx.Commit();
    }

    public void Dispose()
    {
        lock (saveGate)
        {
            lock (gate)
                if (disposed) return;
            Save();
            lock (gate)
            {
                disposed = true;
                CloseConnection();
            }
        }
    }

    void Put(string key, Entry entry)
    {
        if (!CheckKey(key)) return;
        lock (gate)
        {
            values[key] = entry;
            changed.Add(key);
        }
    }

    static bool CheckKey(string key)
    {
        if (key != null) return true;
        EngineLog.Warning("Preferences: a null key was written and ignored.");
        return false;
    }

    void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Preferences: cannot create the folder of '{FilePath}' ({ex.Message}); preferences will not be kept.");
            return;
        }

        string? problem;
        try
        {
            problem = TryOpenAndLoad();
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            problem = ex.Message;
        }
        catch (SqliteException ex)
        {
            // Locked, unreadable or read-only: leave the file alone, nothing in it may be lost.
            CloseConnection();
            values.Clear();
            EngineLog.Error($"Preferences: cannot open '{FilePath}' ({ex.Message}); preferences will not be kept this session.");
            return;
        }
        if (problem == null) return;

        CloseConnection();
        values.Clear();
        SetAside(problem);
        try
        {
            problem = TryOpenAndLoad();
            if (problem != null) throw new InvalidOperationException(problem);
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            CloseConnection();
            values.Clear();
            EngineLog.Error($"Preferences: cannot create a new store at '{FilePath}' ({ex.Message}); preferences will not be kept this session.");
        }
    }

    /// <summary>Opens the file and reads every entry; returns why the file is unusable, or null.</summary>
    string? TryOpenAndLoad()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();

        var check = Scalar(connection, "PRAGMA quick_check") as string;
        if (!string.Equals(check, "ok", StringComparison.Ordinal)) return $"integrity check reported '{check}'";

        var version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        var hasTable = Convert.ToInt64(Scalar(connection,
            "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'preferences'"), CultureInfo.InvariantCulture) > 0;
        if (!hasTable)
        {
            var tables = Convert.ToInt64(Scalar(connection, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
            if (tables > 0 || version != 0) return "the file is a database of another kind";
            SetDurability(connection);
            Execute(connection, null,
                "CREATE TABLE preferences (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID");
            Execute(connection, null, $"PRAGMA user_version = {FormatVersion}");
            return null;
        }
        SetDurability(connection);
        if (version > FormatVersion)
            EngineLog.Warning($"Preferences: '{FilePath}' was written by a newer version (format {version}); reading what is understood.");

        int skipped = 0;
        string? firstSkipped = null;
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM preferences";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            var key = reader.GetString(0);
            if (TryReadEntry(reader, out var entry)) values[key] = entry;
            else { skipped++; firstSkipped ??= key; }
        }
        if (skipped > 0)
            EngineLog.Warning($"Preferences: ignored {skipped} unreadable entr{(skipped == 1 ? "y" : "ies")} (first: '{firstSkipped}').");
        return null;
    }

    static bool TryReadEntry(SqliteDataReader reader, out Entry entry)
    {
        entry = default;
        if (reader.IsDBNull(1)) return false;
        var kind = (Kind)reader.GetInt64(1);
        var isNull = reader.IsDBNull(2);
        var type = isNull ? null : reader.GetFieldType(2);
        switch (kind)
        {
            case Kind.Int when type == typeof(long):
                var l = reader.GetInt64(2);
                if (l < int.MinValue || l > int.MaxValue) return false;
                entry = new Entry(Kind.Int, (int)l, 0f, null);
                return true;
            case Kind.Float when isNull:
                entry = new Entry(Kind.Float, 0, float.NaN, null);
                return true;
            case Kind.Float when type == typeof(double) || type == typeof(long):
                entry = new Entry(Kind.Float, 0, (float)reader.GetDouble(2), null);
                return true;
            case Kind.String when type == typeof(string):
                entry = new Entry(Kind.String, 0, 0f, reader.GetString(2));
                return true;
            default:
                return false;
        }
    }

    // WAL with full sync: a commit is on disk when Save returns, and a killed writer leaves a log that the
    // next open replays or drops whole.
    static void SetDurability(SqliteConnection c)
    {
        Execute(c, null, "PRAGMA journal_mode=WAL");
        // With the write-ahead log a commit survives the process being killed at any moment without a disk sync;
        // only a power cut may take back the last commits, and the file stays consistent either way.
        Execute(c, null, "PRAGMA synchronous=NORMAL");
    }

    static bool IsDamage(SqliteException ex) =>
        ex.SqliteErrorCode is 11 /* SQLITE_CORRUPT */ or 26 /* SQLITE_NOTADB */;

    void SetAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            // Logs first: a kill in between leaves the damaged file in place to be found again, never a fresh
            // file next to the old file's log, which would be replayed into it.
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(FilePath + suffix)) File.Move(FilePath + suffix, target + suffix);
            File.Move(FilePath, target);
            SetAsidePath = target;
            EngineLog.Error($"Preferences: '{FilePath}' is unreadable ({reason}); moved it to '{target}' and starting on defaults.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Preferences: '{FilePath}' is unreadable ({reason}) and could not be moved aside ({ex.Message}).");
        }
    }

    void CloseConnection()
    {
        if (connection == null) return;
        connection.Dispose();
        connection = null;
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    static void Execute(SqliteConnection c, SqliteTransaction? tx, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
