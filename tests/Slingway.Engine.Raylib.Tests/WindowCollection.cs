namespace Slingway.Engine.Raylib.Tests;

/// <summary>raylib has one window per process, so windowed tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
