/*
 * Parses the arguments and environment, starts the server, prints where it listens and waits until
 * it is shut down. The exit code is 0 after help or a normal stop, 2 for bad options and 1 when
 * listening fails.
 */
using Slingway.DevServer;

var parsed = DevServerOptions.Parse(args, Environment.GetEnvironmentVariable);
if (parsed.Help is not null)
{
    Console.Write(parsed.Help);
    return 0;
}
if (parsed.Error is not null)
{
    Console.Error.WriteLine("devserver: " + parsed.Error);
    return 2;
}
// Options are set once neither help nor an error came back; the server is disposed on both exits
// below.
await using var server = DevServerApp.Create(parsed.Options!);
try
{
    await server.StartAsync();
}
catch (IOException e)
{
    Console.Error.WriteLine($"devserver: cannot listen on {parsed.Options!.Address}:{parsed.Options.Port}: {e.Message}");
    return 1;
}
Console.WriteLine("Slingway dev server listening on " + server.BaseAddress);
Console.WriteLine("Point the game at it with: --ad-server " + server.BaseAddress + " --dev-server " + server.BaseAddress + "  (Ctrl+C stops it)");
Console.WriteLine("Remote values: " + server.RemoteValues.FilePath + "  (edit it while the game runs; received records: " + Path.Combine(server.SdkData.Folder, "devserver.db") + ")");
await server.WaitForShutdownAsync();
return 0;
