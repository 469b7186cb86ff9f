using BenchmarkDotNet.Running;
using Slingway.Bench.Rendering;

namespace Slingway.Bench;

/// <summary>
/// Benchmarks, one switch each: "alloc" (managed bytes per steady-state frame, headless and windowed) and
/// "overhead" (engine frame cost against plain raylib calls, windowed) and "physics" (headless physics speed against
/// real time and against the bare physics library) and "level" (a whole frame of the first level against the raw
/// scene of "overhead", and with sound on against sound off, windowed) and "quality" (the level's frame at LOW against
/// ULTRA, windowed) and "startup" (process start to the first presented frame, the game against a bare window,
/// windowed; an optional count of launches follows) and "sounds" (the sound pool under 200 plays a second, headless)
/// and "download" (a 50 MB download into the cache against curl, headless) and "uieffects" (a results-like screen
/// with outlined, shadowed labels and 300 flying coins against the same screen plain, windowed) and "video" (a
/// playing 256 × 256 clip's main-thread cost against the same frames without it, windowed) and "results" (the results screen during
/// its count-up, the needle and a coin flight against the raw scene, windowed) and "impressions" (1,000 impression records queued,
/// saved and uploaded against posting them directly, and an analytics Track call's allocation, headless) and "menu" (the main
/// menu's frame while its pages and world cards are browsed, against the raw scene, and its bytes per frame, windowed) and "economy"
/// (the economy simulation's whole game against the minutes of play it reports, headless) and "checker" (the level checker's game time played against wall time,
/// headless) and "shop" (the car shop page with a tier's stand against the raw scene, and its bytes per frame while spinning
/// and buying, windowed) are measured here directly; anything else goes to BenchmarkDotNet's switcher (e.g. <c>--filter '*UserData*'</c>).
/// Run windowed ones under a display, e.g. <c>xvfb-run -a -s "-screen 0 1280x1400x24" dotnet run -c Release --project bench/Slingway.Bench -- overhead</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "alloc":
                return FrameAllocationBench.Run();
            case "overhead":
                return EngineOverheadBench.Run();
            case "level":
                return LevelFrameBench.Run();
            case "quality":
                return QualityLevelBench.Run();
            case "physics":
                return Physics.PhysicsBench.Run();
            case "startup":
                return Startup.StartupBench.Run(args[1..]);
            case "checker":
                return Game.LevelCheckerBench.Run();
            case "sounds":
                return Game.SoundPoolBench.Run();
            case "download":
                return Framework.DownloadBench.Run();
            case "uieffects":
                return UI.UiEffectsBench.Run();
            case "results":
                return UI.ResultsScreenBench.Run();
            case "menu":
                return UI.MenuFrameBench.Run();
            case "video":
                return VideoBench.Run();
            case "impressions":
                return Game.ImpressionQueueBench.Run();
            case "economy":
                return Game.EconomySimulationBench.Run();
            case "shop":
                return UI.ShopPageBench.Run();
            default:
                BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
                return 0;
        }
    }
}
