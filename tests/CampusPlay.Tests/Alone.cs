namespace CampusPlay.Tests;

/// <summary>
/// Tests that measure the whole process (its managed memory) run by themselves, after the others:
/// neighbours allocating in parallel would read as growth.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Alone
{
    public const string Name = "Runs alone";
}
