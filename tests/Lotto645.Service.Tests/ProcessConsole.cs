namespace Lotto645.Service.Tests;

/// <summary>
/// Tests that run the service's own Main write to the process's one standard error, and some read it back:
/// they take turns so that no other Main's message lands in what one of them reads.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessConsole
{
    public const string Name = "The process's console";
}
