namespace Slingway.Engine.Tests.Prefs;

/// <summary>Tests that replace the process-wide log sink run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string Name = "Platform: engine log sink";
}
