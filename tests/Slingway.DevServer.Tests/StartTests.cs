/*
 * Checks how the dev server reads its options and that the built command really serves. The
 * parsing tests hand DevServerOptions.Parse an argument array and a lookup function in place of
 * the real environment, then read either Options or Error from the result. The last test starts
 * the server as a child process and learns its address from the first line it prints.
 */
using System.Diagnostics;
using System.Net;

namespace Slingway.DevServer.Tests;

public sealed class StartTests
{
    private static readonly Func<string, string?> NoEnvironment = _ => null;

    /// <summary>
    /// The rows fix the precedence: --port beats the variable, which beats 5080, so "7000" with
    /// "6001" set gives 7000. Port 0 is kept as given, not replaced by the default.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, "127.0.0.1", 5080)]
    [InlineData(new[] { "--port", "0" }, null, "127.0.0.1", 0)]
    [InlineData(new string[0], "6001", "127.0.0.1", 6001)]
    [InlineData(new[] { "--port", "7000" }, "6001", "127.0.0.1", 7000)]
    [InlineData(new[] { "--host", "::1" }, null, "::1", 5080)]
    [InlineData(new[] { "--host", "localhost" }, null, "127.0.0.1", 5080)]
    public void OptionsAndTheirDefaults(string[] args, string? portVariable, string address, int port)
    {
        var parsed = DevServerOptions.Parse(args, name => name == DevServerOptions.PortVariable ? portVariable : null);
        Assert.Null(parsed.Error);
        Assert.Equal((IPAddress.Parse(address), port), (parsed.Options!.Address, parsed.Options.Port));
    }

    [Theory]
    [InlineData("--port", "70000", "--port needs a number from 0 to 65535")]
    [InlineData("--port", "x", "Cannot parse argument 'x' for option '--port' as expected type 'System.Nullable`1[System.Int32]'")]
    [InlineData("--host", "example.test", "--host needs an IP address, not 'example.test'")]
    public void BadOptionsAreOneLine(string option, string value, string error)
    {
        Assert.Equal(error, DevServerOptions.Parse([option, value], NoEnvironment).Error);
    }

    [Fact]
    public void ABadPortVariableIsNamed() =>
        Assert.Equal("SLINGWAY_DEVSERVER_PORT must be a port number, not 'eighty'",
            DevServerOptions.Parse([], _ => "eighty").Error);

    [Fact]
    public async Task TheCommandPrintsTheAddressItListensOn_AndAnswersThere()
    {
        // Port 0 has the system pick a free port, so the number is known only from the printed
        // line.
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Slingway.DevServer.dll"), "--port", "0"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        try
        {
            string? line = await process.StandardOutput.ReadLineAsync().WaitAsync(ServerScope.HangGuard);
            Assert.StartsWith("Slingway dev server listening on http://127.0.0.1:", line);
            var address = new Uri(line!["Slingway dev server listening on ".Length..]);
            using var http = new HttpClient();
            Assert.Contains("Slingway dev server", await http.GetStringAsync(address));
        }
        finally
        {
            // The server runs until killed, so this must happen even when an assertion fails.
            process.Kill();
            await process.WaitForExitAsync();
        }
    }
}
