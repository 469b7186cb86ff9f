using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using System.Net;

namespace Slingway.DevServer;

/// <summary>How the dev server runs.</summary>
public sealed record DevServerOptions
{
    public const int DefaultPort = 5080;
    public const string PortVariable = "SLINGWAY_DEVSERVER_PORT";

    /// <summary>The address to listen on; loopback unless asked otherwise.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>The square waterfall names the 512×512 clips instead of the 256×256 ones.</summary>
    public bool LargeClips { get; init; }

    /// <summary>Where the SQLite file of received records and the watched remote-values file live; null: a new
    /// temporary folder for this server (tests), removed when it stops.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The folder holding creatives/ and banner/.</summary>
    public string WebRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "wwwroot");

    /// <summary>The outcome of a parse: options to run with, a help text, or a one-line error.</summary>
    public sealed record ParseResult(DevServerOptions? Options, string? Help, string? Error);

    /// <summary>Reads the command line; the port falls back to <see cref="PortVariable"/>, then <see cref="DefaultPort"/>.</summary>
    public static ParseResult Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var port = new Option<int?>("--port") { Description = $"Port to listen on, 0..65535; 0 picks a free one (default {DefaultPort}, or ${PortVariable}).", HelpName = "N" };
        var host = new Option<string?>("--host") { Description = "Address to listen on (default 127.0.0.1). Anything but loopback exposes the server to the network.", HelpName = "ADDRESS" };
        var large = new Option<bool>("--large-clips") { Description = "Promote the 512x512 clips in the square waterfall instead of the 256x256 ones." };
        var data = new Option<string?>("--data") { Description = "Folder for the received records (devserver.db) and the remote values (remote-config.json), default ./devserver-data.", HelpName = "DIR" };
        var root = new RootCommand("Slingway dev server: stands in for the game's backends on this machine.") { port, host, large, data };
        root.Options.Remove(root.Options.OfType<VersionOption>().Single());
        var parsed = root.Parse(args);
        if (parsed.Action is HelpAction)
        {
            var text = new StringWriter();
            parsed.Invoke(new InvocationConfiguration { Output = text });
            return new ParseResult(null, text.ToString(), null);
        }
        if (parsed.Errors.Count > 0)
            return new ParseResult(null, null, parsed.Errors[0].Message.TrimEnd('.'));

        int chosenPort = DefaultPort;
        if (parsed.GetValue(port) is { } p)
            chosenPort = p;
        else if (environment(PortVariable) is { Length: > 0 } fromEnvironment)
        {
            if (!int.TryParse(fromEnvironment, NumberStyles.None, CultureInfo.InvariantCulture, out chosenPort))
                return new ParseResult(null, null, $"{PortVariable} must be a port number, not '{fromEnvironment}'");
        }
        if (chosenPort is < 0 or > 65535)
            return new ParseResult(null, null, "--port needs a number from 0 to 65535");
        var address = IPAddress.Loopback;
        if (parsed.GetValue(host) is { } h && !IPAddress.TryParse(h == "localhost" ? "127.0.0.1" : h, out address))
            return new ParseResult(null, null, $"--host needs an IP address, not '{h}'");
        var folder = parsed.GetValue(data) is { Length: > 0 } d ? d : Path.Combine(Environment.CurrentDirectory, "devserver-data");
        return new ParseResult(new DevServerOptions
        {
            Address = address!, Port = chosenPort, LargeClips = parsed.GetValue(large), DataDirectory = Path.GetFullPath(folder),
        }, null, null);
    }
}
