using Slingway.Engine.Time;
using Slingway.Framework.Logging;
using Slingway.Framework.Utility;

namespace Slingway.Game.Sdk;

/// <summary>
/// Remote values from a server (the dev server): GET <see cref="Path"/> answers one JSON object of texts. Any
/// answer but 200, or none within the timeout, is a failed fetch; the provider keeps its values.
/// </summary>
public sealed class RemoteConfigHttpSource : RemoteConfigPluginBase
{
    public const string Path = "remote-config";

    private readonly Uri? address;

    public RemoteConfigHttpSource(string baseAddress, IClock? clock = null, int timeoutMs = 10000) : base(clock)
    {
        if (Uri.TryCreate((baseAddress ?? string.Empty).Trim().TrimEnd('/') + "/", UriKind.Absolute, out var root)
            && (root.Scheme == Uri.UriSchemeHttp || root.Scheme == Uri.UriSchemeHttps))
            address = new Uri(root, Path);
        TimeoutMs = timeoutMs > 0 ? timeoutMs : 10000;
    }

    public override string Name => "server";

    public int TimeoutMs { get; }

    public Uri? Address => address;

    protected override string? CheckSettings()
    {
        if (address is not null) return null;
        Log.Warning("Remote values: the server address is not an http or https address; the game keeps its defaults.");
        return "no address";
    }

    protected override async Task<string?> ReadAsync()
    {
        if (address is null) return null;
        var request = new WebRequest(address.AbsoluteUri) { Method = "GET", Timeout = TimeoutMs, DispatchEventsInMainThread = false };
        request.Send();
        var response = await request.Completion.ConfigureAwait(false);
        if (response is { code: 200 }) return response.Text;
        Log.WarningFormat("Remote values: {0} answered {1}; keeping the values there are.", request,
            response is null ? request.Error ?? "nothing" : response.code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return null;
    }
}
