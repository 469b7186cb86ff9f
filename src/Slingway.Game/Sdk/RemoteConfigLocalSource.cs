using Slingway.Engine.Time;
using Slingway.Framework.Logging;

namespace Slingway.Game.Sdk;

/// <summary>
/// Remote values authored with the content (content/Configs/RemoteConfig.json), for runs without a server: every
/// fetch succeeds with them, as the ads pacing needs one successful fetch. Flags are written as "TRUE" text, the
/// way the service delivers them.
/// </summary>
public sealed class RemoteConfigLocalSource : RemoteConfigPluginBase
{
    public const string ResourcePath = "Configs/RemoteConfig";

    private readonly string file;

    public RemoteConfigLocalSource(string contentRoot, IClock? clock = null) : base(clock)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(contentRoot);
        file = Path.Combine(contentRoot, ResourcePath + ".json");
    }

    public override string Name => "content";

    public string FilePath => file;

    protected override async Task<string?> ReadAsync()
    {
        try
        {
            return await File.ReadAllTextAsync(file).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.WarningFormat("Remote values: cannot read {0} ({1}); the game keeps its defaults.", file, e.Message);
            return null;
        }
    }
}
