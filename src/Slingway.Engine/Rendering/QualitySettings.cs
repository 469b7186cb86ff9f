using Slingway.Engine.Diagnostics;

namespace Slingway.Engine.Rendering;

/// <summary>
/// Graphics quality of one engine: named levels (by default "LOW" and "ULTRA"), each with its anti-aliasing and the
/// resolution the 3D scene is drawn at, plus the target frame rate and the shadow switch. The window host reads these
/// every frame, so a level set at run time shows in the next frame; anti-aliasing takes effect when the window is created.
/// </summary>
public sealed class QualitySettings
{
    private readonly List<QualityLevel> levels = [new("LOW", 0, LowRenderScale), new("ULTRA", 4)];

    /// <summary>The scene resolution of the default "LOW" level: about half the pixels of the window.</summary>
    public const float LowRenderScale = 0.7f;
    private int level = 1;

    public IReadOnlyList<QualityLevel> Levels => levels;
    public int LevelCount => levels.Count;
    public string[] Names => levels.ConvertAll(l => l.Name).ToArray();

    /// <summary>The level in force; see <see cref="SetQualityLevel"/>.</summary>
    public int Level => level;
    public QualityLevel Current => levels[level];

    /// <summary>Multisample count of the current level (0 = off).</summary>
    public int AntiAliasing => levels[level].AntiAliasing;

    /// <summary>Fraction of the window's resolution the 3D scene of the current level is drawn at.</summary>
    public float RenderScale => levels[level].EffectiveRenderScale;

    /// <summary>Frames per second the host aims for; 0 or less runs as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Kept for game code that switches shadows; the renderer draws no shadows either way.</summary>
    public bool ShadowsEnabled { get; set; }

    /// <summary>Raised with the new level whenever a level is set, even the same one again.</summary>
    public event Action<int>? LevelChanged;

    /// <summary>Sets the level, clamped into the defined range.</summary>
    public void SetQualityLevel(int value)
    {
        int clamped = Math.Clamp(value, 0, levels.Count - 1);
        if (clamped != value) EngineLog.Warning($"Quality level {value} does not exist; using {clamped} ({levels[clamped].Name}).");
        level = clamped;
        LevelChanged?.Invoke(level);
    }

    /// <summary>Replaces the level table; the current level is clamped into it.</summary>
    public void DefineLevels(IEnumerable<QualityLevel> table)
    {
        var list = table.ToList();
        if (list.Count == 0) { EngineLog.Error("A quality table needs at least one level; kept the old one."); return; }
        levels.Clear();
        levels.AddRange(list);
        level = Math.Clamp(level, 0, levels.Count - 1);
    }
}
