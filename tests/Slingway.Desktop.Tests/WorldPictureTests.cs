using Slingway.Engine;
using Slingway.Engine.Raylib.Tests;
using Slingway.Game.DevFlow.Authoring;

namespace Slingway.Desktop.Tests;

/// <summary>
/// Each world's gallery picture, taken through the executable as a player who reached that world: the world's own
/// sky above, and its ground beside the slingshot in its own colour, not washed out by fog.
/// </summary>
public sealed class WorldPictureTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("slingway-worlds-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);

    [WindowFact]
    public void EveryWorldsPicture_ShowsItsSky_AndItsGroundClearOfTheFog()
    {
        var skies = new List<Color>();
        foreach (var world in WorldRecipes.All)
        {
            string name = "world-" + world.Name.ToLowerInvariant();
            var file = Path.Combine(folder, name + ".png");
            var (exit, stdout, stderr) = DesktopProcess.Run(["--screen", name, "--frames", "90", "--screenshot", file]);
            Assert.True(exit == Program.ExitOk, $"{name}: exit {exit}\n{stdout}\n{stderr}");
            var shot = Screenshot.Load(file);

            var sky = Color.FromHex(world.Look.Sky);
            var top = shot[shot.Width / 2, 4];
            Assert.True(Distance(top, sky) < 0.12f, $"{name}: the sky is {top}, not {world.Look.Sky}");
            skies.Add(top);

            // Either side of the road ahead of the slingshot: the world's ground, nearer its own colour than the fog's.
            var ground = Color.FromHex(world.Look.Ground);
            foreach (int x in new[] { 12, shot.Width - 12 })
            {
                var seen = shot[x, shot.Height * 2 / 5];
                Assert.True(Distance(seen, ground) < Distance(seen, sky), $"{name}: the ground at ({x}, {shot.Height * 2 / 5}) is {seen}, washed toward the fog {world.Look.Sky}");
            }
        }
        for (int i = 0; i < skies.Count; i++)
            for (int j = i + 1; j < skies.Count; j++)
                Assert.True(Distance(skies[i], skies[j]) > 0.1f, $"{WorldRecipes.All[i].Name} and {WorldRecipes.All[j].Name} look alike: {skies[i]}");
    }
}
