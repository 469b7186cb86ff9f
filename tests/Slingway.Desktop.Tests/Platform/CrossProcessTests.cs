using System.Diagnostics;
using Slingway.Engine;
using Slingway.Engine.Platform;
using Slingway.Desktop.Platform;
using Slingway.Engine.Prefs;
using Slingway.Game.Core.Data;
using Slingway.Game.Core.States;
using Slingway.Game.Core.Utilities;
using Slingway.Game.Tests.Core;

namespace Slingway.Desktop.Tests.Platform;

/// <summary>
/// One process plays (counts its launch, earns coins, reaches a flush point, earns more) and ends without closing the
/// store; the next process must see everything up to the flush point and nothing after it.
/// </summary>
public sealed class CrossProcessTests : RegistryTestBase
{
    private const string ChildVariable = "SLINGWAY_GAMECORE_WRITER_FILE";
    private readonly string directory = Path.Combine(Path.GetTempPath(), "slingway-xproc-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void ProgressFlushedByOneProcess_IsReadByTheNext()
    {
        Directory.CreateDirectory(directory);
        var file = Path.Combine(directory, SqlitePreferenceStore.DefaultFileName);

        var (exitCode, output) = RunWriterProcess(file);
        Assert.True(exitCode == 0, output);

        using var store = new SqlitePreferenceStore(file);
        Registry.Reset();
        Slingway.Framework.Modules.Core.SetService<IPreferenceStore>(store);
        Slingway.Framework.Modules.Core.SetService<IApplicationInfo>(new TestApplicationInfo());
        ServerTime.Clock = Clock;
        Assert.Equal(500, new UserDataInt("PLAYER_COINSCurrency", 0).Value); // flushed by the state change
        Assert.False(store.HasKey("unflushed"));                             // written during gameplay, never flushed
        Assert.Equal(2, GameController.Instance!.LaunchCount);
    }

    /// <summary>
    /// The child's part. Run by the test above in its own process with the store file in the environment; run
    /// directly, it plays the same steps on a file of its own and checks what it committed.
    /// </summary>
    [Fact]
    public void WriterProcess()
    {
        var file = Environment.GetEnvironmentVariable(ChildVariable);
        var ownFile = file is null;
        if (ownFile)
        {
            Directory.CreateDirectory(directory);
            file = Path.Combine(directory, SqlitePreferenceStore.DefaultFileName);
        }

        var store = new SqlitePreferenceStore(file!);
        Registry.Reset();
        Slingway.Framework.Modules.Core.SetService<IPreferenceStore>(store);
        Slingway.Framework.Modules.Core.SetService<IApplicationInfo>(new TestApplicationInfo());
        var controller = GameController.Instance!;
        new UserDataInt("PLAYER_COINSCurrency", 0).Value = 500;
        controller.SetGameState(GameState.GAME_OVER);
        controller.SetGameState(GameState.GAMEPLAY);
        new UserDataInt("unflushed", 0).Value = 1;

        if (ownFile)
        {
            using var reader = new SqlitePreferenceStore(file!);
            Assert.Equal(500, reader.GetInt("PLAYER_COINSCurrency"));
            Assert.False(reader.HasKey("unflushed"));
            store.Dispose();
        }
        // In the child the store is left open and unsaved, as a killed process would leave it.
    }

    private static (int ExitCode, string Output) RunWriterProcess(string file)
    {
        var assembly = typeof(CrossProcessTests).Assembly.Location;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("test");
        psi.ArgumentList.Add(assembly);
        psi.ArgumentList.Add("--nologo");
        psi.ArgumentList.Add("--filter");
        psi.ArgumentList.Add($"FullyQualifiedName={typeof(CrossProcessTests).FullName}.{nameof(WriterProcess)}");
        psi.Environment[ChildVariable] = file;

        using var child = Process.Start(psi)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            child.Kill(entireProcessTree: true);
            return (-1, "the writer process did not finish");
        }
        return (child.ExitCode, stdout.Result + stderr.Result);
    }

    public override void Dispose()
    {
        base.Dispose();
        try
        {
            Directory.Delete(directory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
