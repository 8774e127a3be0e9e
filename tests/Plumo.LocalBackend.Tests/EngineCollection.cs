namespace Plumo.LocalBackend.Tests;

/// <summary>Tests that drive the engine's process-wide main thread and scene take turns in this collection.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "engine";
}
