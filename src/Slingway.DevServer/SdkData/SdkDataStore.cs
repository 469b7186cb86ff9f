/*
 * Keeps received records in two SQLite tables of the same shape, one for impressions and one for
 * analytics entries. The public methods choose the table and hand over to shared private helpers
 * that insert, read back or count. One connection serves all callers, so every use after
 * construction happens under one lock. The constructor settles the folder and creates the tables,
 * and disposal closes the connection before removing a folder the store made itself.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Slingway.DevServer.SdkData;

/// <summary>One received impression record or analytics entry, as kept.</summary>
public sealed record StoredRecord(long Id, DateTimeOffset Time, string Path, string Status, string Body);

/// <summary>
/// What the game sent, in a SQLite file of the data folder: impression records and analytics entries. A server
/// without a data folder gets a temporary one, removed when it stops.
/// </summary>
public sealed class SdkDataStore : IDisposable
{
    public const string FileName = "devserver.db";

    /// <summary>
    /// Guards the connection, which must not be used by two threads at once.
    /// </summary>
    private readonly Lock gate = new();
    private readonly SqliteConnection connection;
    /// <summary>
    /// Set only when the store made up its own folder; null tells Dispose to leave the caller's
    /// folder alone.
    /// </summary>
    private readonly string? temporaryFolder;

    public SdkDataStore(DevServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var folder = options.DataDirectory;
        if (folder is null)
        {
            folder = Path.Combine(Path.GetTempPath(), "slingway-devserver-" + Guid.NewGuid().ToString("N"));
            temporaryFolder = folder;
        }
        // Does nothing when the folder exists, so records from an earlier run in a given data
        // folder stay available.
        Directory.CreateDirectory(folder);
        Folder = folder;
        // With pooling off, disposing the connection really closes the file. A pooled one would
        // stay open and could block deleting the temporary folder.
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        connection.Open();
        // Write-ahead logging lets another program read the database while the server writes to
        // it.
        Execute("PRAGMA journal_mode=WAL");
        Execute("CREATE TABLE IF NOT EXISTS impressions (id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, path TEXT NOT NULL, status TEXT NOT NULL, body TEXT NOT NULL)");
        Execute("CREATE TABLE IF NOT EXISTS events (id INTEGER PRIMARY KEY AUTOINCREMENT, time TEXT NOT NULL, path TEXT NOT NULL, status TEXT NOT NULL, body TEXT NOT NULL)");
    }

    public string Folder { get; }

    public void AddImpression(string path, string status, string body) => Add("impressions", path, status, body);

    public void AddEvents(string path, IEnumerable<string> bodies)
    {
        lock (gate)
        {
            // All entries or none: if an insert throws, the transaction is disposed without a
            // commit and rolls back.
            using var tx = connection.BeginTransaction();
            foreach (var body in bodies) Insert(tx, "events", path, "ok", body);
            tx.Commit();
        }
    }

    public IReadOnlyList<StoredRecord> Impressions(int? count = null) => Last("impressions", count);

    public IReadOnlyList<StoredRecord> Events(int? count = null) => Last("events", count);

    public int ImpressionCount => Count("impressions");

    public int EventCount => Count("events");

    public void Clear()
    {
        lock (gate)
        {
            // AUTOINCREMENT remembers the highest id after a delete, so ids go on counting and are
            // not used again.
            Execute("DELETE FROM impressions");
            Execute("DELETE FROM events");
        }
    }

    public void Dispose()
    {
        // Must come before the delete below, as the open database file lies in that folder.
        lock (gate) connection.Dispose();
        if (temporaryFolder is null) return;
        try
        {
            // A file still held by another program makes this throw an IOException, which is
            // swallowed: the folder is left behind and shutdown goes on.
            Directory.Delete(temporaryFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Add(string table, string path, string status, string body)
    {
        lock (gate) Insert(null, table, path, status, body);
    }

    /// <summary>
    /// The caller must hold the lock. With a null transaction the insert commits by itself.
    /// </summary>
    private void Insert(SqliteTransaction? tx, string table, string path, string status, string body)
    {
        using var insert = connection.CreateCommand();
        insert.Transaction = tx;
        // A table name cannot be a SQL parameter, so it goes into the text and must be one of this
        // class's constants; received values are bound as parameters.
        insert.CommandText = $"INSERT INTO {table} (time, path, status, body) VALUES ($time, $path, $status, $body)";
        // The round-trip format keeps the offset and full precision, so Last parses back the same
        // instant.
        insert.Parameters.AddWithValue("$time", DateTimeOffset.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        insert.Parameters.AddWithValue("$path", path);
        insert.Parameters.AddWithValue("$status", status);
        insert.Parameters.AddWithValue("$body", body);
        insert.ExecuteNonQuery();
    }

    /// <summary>The last <paramref name="count"/> rows (all when null), oldest first.</summary>
    private IReadOnlyList<StoredRecord> Last(string table, int? count)
    {
        lock (gate)
        {
            using var select = connection.CreateCommand();
            // The inner query picks the newest rows and the outer one turns them round: of ids 1
            // to 5 with a count of 2 it takes 5, 4 and returns 4, 5.
            select.CommandText = $"SELECT id, time, path, status, body FROM (SELECT * FROM {table} ORDER BY id DESC LIMIT $n) ORDER BY id";
            // SQLite reads a negative LIMIT as no limit, so null and negative counts return all
            // rows.
            select.Parameters.AddWithValue("$n", count is { } n and >= 0 ? n : -1);
            using var reader = select.ExecuteReader();
            var list = new List<StoredRecord>();
            while (reader.Read())
                list.Add(new StoredRecord(reader.GetInt64(0), DateTimeOffset.Parse(reader.GetString(1), CultureInfo.InvariantCulture),
                    reader.GetString(2), reader.GetString(3), reader.GetString(4)));
            return list;
        }
    }

    private int Count(string table)
    {
        lock (gate)
        {
            using var command = connection.CreateCommand();
            command.CommandText = $"SELECT COUNT(*) FROM {table}";
            return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Takes no lock itself: the constructor runs it before the store is shared, and Clear already
    /// holds the lock.
    /// </summary>
    private void Execute(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
