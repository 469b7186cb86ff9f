/*
 * Writes a small scene into a temporary content folder, loads it through a headless host and
 * checks how a fog distance that does not fit a float is handled.
 */
using Slingway.Engine;
using Slingway.Engine.Rendering;
using Slingway.Game.Tests.Core;

namespace Slingway.Game.Tests.Gameplay.Cameras;

public class SceneFogTests : RegistryTestBase
{
    /// <summary>
    /// A float ends near 3.4e38. The first value overflows even a double, the second fits a double
    /// but not a float, and 12 is the valid control case.
    /// </summary>
    [Theory]
    [InlineData("1e400", 30f)]
    [InlineData("-1e39", 30f)]
    [InlineData("12", 12f)]
    public void AFogStartBeyondAFloat_IsOneLineNamingTheScene_AndTheDefaultDistanceIsUsed(string fogStart, float expected)
    {
        var root = Directory.CreateTempSubdirectory("slingway-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Scenes"));
            File.WriteAllText(Path.Combine(root, "Scenes", "Foggy.json"),
                $$"""{ "objects": [ { "name": "Level", "components": [ { "type": "SceneFog", "fogStart": {{fogStart}}, "fogEnd": 150 } ] } ] }""");
            using var host = new HeadlessHost(root);
            host.Engine.MakeCurrent();
            // Messages from starting the host are dropped, so the checks below see what loading
            // the scene logged.
            Logged.Clear();

            Assert.True(host.Engine.Scenes.LoadScene("Foggy"));

            var fog = host.Engine.Rendering.RenderSettings;
            Assert.Equal(expected, fog.FogStartDistance);
            Assert.Equal(150f, fog.FogEndDistance);
            // A valid value must log nothing. A bad one gives a single line about the field, which
            // also names the scene; other lines are tolerated.
            if (expected == 12f) Assert.Empty(Logged);
            else Assert.Contains("'Scenes/Foggy'", Assert.Single(Logged, l => l.Contains("SceneFog.fogStart")));
        }
        finally
        {
            // The host is declared inside the try block, so it is disposed before its content
            // folder is deleted.
            Directory.Delete(root, recursive: true);
        }
    }
}
