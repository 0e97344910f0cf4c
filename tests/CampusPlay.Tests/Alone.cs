namespace CampusPlay.Tests;

/// <summary>
/// Tests that measure the whole process (its managed memory) or read what the whole process logged run by
/// themselves, after the others: neighbours in parallel would read as growth or as lines of their own.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class Alone
{
    public const string Name = "Runs alone";
}
