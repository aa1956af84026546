namespace Keyfall.Tests;

/// <summary>The engine is process-wide, so tests that start one run one at a time.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public class EngineCollection
{
}
