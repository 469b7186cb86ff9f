namespace Slingway.Game.Tests.Core;

/// <summary>Tests that use the process registry itself rather than a scope of their own run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RegistryCollection
{
    public const string Name = "Registry";
}
