using Slingway.Engine.Diagnostics;
using Slingway.Engine.Raylib.Rendering;
using Slingway.Engine.Rendering;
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
    public static RaylibUiPass Install(GameEngine engine, TextureCache textures)
    {
        var pass = new RaylibUiPass(engine, textures);
        engine.Resources.RegisterLoader<IFont>((store, path) => pass.LoadFont(path, store.FindFile(path, ".ttf", ".otf")));
        var regular = engine.Resources.Load<IFont>(DefaultFontPath) as RaylibFont;
        if (regular is not null)
        {
            if (engine.Resources.Load<IFont>(DefaultBoldFontPath) is RaylibFont bold) regular.SetBold(bold);
            UiSystem.For(engine).DefaultFont = regular;
            pass.Renderer.FallbackFont = regular;
        }
        engine.Rendering.AddPass(pass);
        return pass;
    }

    private RaylibFont? LoadFont(string path, string? file)
    {
        if (file is null)
        {
            EngineLog.Warning($"Font '{path}' not found under {engine.Resources.ContentRoot}");
            return null;
        }
        var font = RaylibFont.Load(file);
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
