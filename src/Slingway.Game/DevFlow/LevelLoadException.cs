using Slingway.Engine.Resources;

namespace Slingway.Game.DevFlow;

/// <summary>A level that cannot be played: its scene could not be built, or it holds no level.</summary>
public sealed class LevelLoadException(string sceneName, ContentProblem problem)
    : Exception($"Level '{sceneName}' cannot be loaded: {problem}")
{
    public string SceneName { get; } = sceneName;
    public ContentProblem Problem { get; } = problem;
}
