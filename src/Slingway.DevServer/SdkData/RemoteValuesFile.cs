namespace Slingway.DevServer.SdkData;

/// <summary>
/// The remote values the server hands out: a JSON file in the data folder that a person edits while the game
/// runs. Its text is served as it is, so a broken edit reaches the game as the broken answer it is. A missing file
/// starts as a copy of the game's own content values.
/// </summary>
public sealed class RemoteValuesFile
{
    public const string FileName = "remote-config.json";

    private readonly Lock gate = new();
    private string text = "{}";
    private DateTime readStamp = DateTime.MinValue;
    private long readLength = -1;

    public RemoteValuesFile(SdkDataStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        FilePath = Path.Combine(store.Folder, FileName);
        if (File.Exists(FilePath)) return;
        var seed = Path.Combine(AppContext.BaseDirectory, "content", "Configs", "RemoteConfig.json");
        File.WriteAllText(FilePath, File.Exists(seed) ? File.ReadAllText(seed) : "{}\n");
    }

    public string FilePath { get; }

    /// <summary>Times the file was read again because it changed.</summary>
    public int Reloads { get; private set; }

    /// <summary>The file's text, read again whenever it changed since the last answer.</summary>
    public string Current()
    {
        lock (gate)
        {
            var info = new FileInfo(FilePath);
            if (!info.Exists) return text;
            if (info.LastWriteTimeUtc != readStamp || info.Length != readLength)
            {
                try
                {
                    text = File.ReadAllText(FilePath);
                    readStamp = info.LastWriteTimeUtc;
                    readLength = info.Length;
                    Reloads++;
                }
                catch (IOException)
                {
                    // Being written right now: the previous text until the next request.
                }
            }
            return text;
        }
    }

    /// <summary>Replaces the file (the control endpoint, tests).</summary>
    public void Write(string json)
    {
        lock (gate)
        {
            var temporary = FilePath + ".tmp";
            File.WriteAllText(temporary, json);
            File.Move(temporary, FilePath, overwrite: true);
            readStamp = DateTime.MinValue;
        }
    }
}
