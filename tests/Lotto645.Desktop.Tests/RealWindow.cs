namespace Lotto645.Desktop.Tests;

/// <summary>Tests that move the real mouse share this collection, so they never run at the same time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RealWindow
{
    public const string Name = "Real window";
}
