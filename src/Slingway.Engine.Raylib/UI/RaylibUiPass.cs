using Slingway.Engine.Diagnostics;
using Slingway.Engine.Raylib.Rendering;
using Slingway.Engine.Rendering;
using Slingway.Engine.Resources;
using Slingway.Engine.UI;
using Slingway.Engine.UI.Typography;

namespace Slingway.Engine.Raylib.UI;

/// <summary>The window host's UI pass: draws every canvas over the 3D scene, and makes fonts load with glyph atlases.</summary>
public sealed class RaylibUiPass : IRenderPass, IDisposable
{
    public const string DefaultFontPath = "Fonts/DejaVuSans";
    public const string DefaultBoldFontPath = "Fonts/DejaVuSans-Bold";

    private readonly GameEngine engine;
    private readonly List<RaylibFont> owned = new();

    private RaylibUiPass(GameEngine engine, TextureCache textures)
    {
        this.engine = engine;
        Renderer = new RaylibUiRenderer(textures);
    }

    public int Order => 100;

    public RaylibUiRenderer Renderer { get; }

    /// <summary>Adds the pass to a windowed engine, loads the default font (DejaVu Sans with its bold face) and lets
    /// <c>Resources.Load&lt;IFont&gt;("Fonts/…")</c> load any shipped font with a glyph atlas.</summary>
    /// <param name="defaults">The default fonts already rasterised (see <see cref="PrepareDefaultFonts"/>), or null to
    /// load them here.</param>
    public static RaylibUiPass Install(GameEngine engine, TextureCache textures, PreparedFonts? defaults = null)
    {
        var pass = new RaylibUiPass(engine, textures);
        engine.Resources.RegisterLoader<IFont>((store, path) => pass.LoadFont(path, store.FindFile(path, ".ttf", ".otf"), defaults));
        try
        {
            var regular = engine.Resources.Load<IFont>(DefaultFontPath) as RaylibFont;
            if (regular is not null)
            {
                if (engine.Resources.Load<IFont>(DefaultBoldFontPath) is RaylibFont bold) regular.SetBold(bold);
                UiSystem.For(engine).DefaultFont = regular;
                pass.Renderer.FallbackFont = regular;
            }
        }
        finally
        {
            // Whatever was prepared and not asked for is freed; later loads read their files.
            defaults?.Dispose();
        }
        engine.Rendering.AddPass(pass);
        return pass;
    }

    /// <summary>
    /// Starts reading and rasterising the default fonts of <paramref name="contentRoot"/> on a worker thread, which
    /// needs no window: a host starts it before opening its window and hands the result to <see cref="Install"/>.
    /// </summary>
    public static PreparedFonts PrepareDefaultFonts(string contentRoot)
    {
        var store = new ResourceStore(contentRoot);
        var files = new[] { DefaultFontPath, DefaultBoldFontPath }.Select(p => store.FindFile(p, ".ttf", ".otf")).OfType<string>().ToArray();
        return new PreparedFonts(Task.Run(() => files.Select(f => RaylibFont.Prepare(f)).OfType<RaylibFont.Prepared>().ToList()));
    }

    /// <summary>Fonts being rasterised on a worker; each is taken once, by its file.</summary>
    public sealed class PreparedFonts : IDisposable
    {
        private readonly Task<List<RaylibFont.Prepared>> work;
        private bool done;

        internal PreparedFonts(Task<List<RaylibFont.Prepared>> work) => this.work = work;

        internal RaylibFont.Prepared? Take(string file)
        {
            if (Finished() is not { } list) return null;
            int i = list.FindIndex(p => p.Path == file);
            if (i < 0) return null;
            var found = list[i];
            list.RemoveAt(i);
            return found;
        }

        /// <summary>Waits for the worker and frees what nobody took.</summary>
        public void Dispose()
        {
            var left = Finished();
            done = true;
            if (left is null) return;
            foreach (var p in left) p.Dispose();
            left.Clear();
        }

        // A worker that failed (no raylib library, say) leaves the fonts to be loaded, and fail, the usual way.
        private List<RaylibFont.Prepared>? Finished()
        {
            if (done) return null;
            try { return work.Result; }
            catch (AggregateException) { return null; }
        }
    }

    private RaylibFont? LoadFont(string path, string? file, PreparedFonts? defaults)
    {
        if (file is null)
        {
            EngineLog.Warning($"Font '{path}' not found under {engine.Resources.ContentRoot}");
            return null;
        }
        RaylibFont? font;
        if (defaults?.Take(file) is { } prepared)
            using (prepared) font = prepared.Upload();
        else
            font = RaylibFont.Load(file);
        if (font is not null) owned.Add(font);
        return font;
    }

    public void Render() => UiSystem.For(engine).Draw(Renderer);

    public void Dispose()
    {
        engine.Rendering.RemovePass(this);
        foreach (var f in owned) f.Dispose();
        owned.Clear();
    }
}
