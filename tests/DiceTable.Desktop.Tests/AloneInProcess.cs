namespace DiceTable.Desktop.Tests;

/// <summary>Tests that read or set what the whole process shares (its memory, the window library's messages) run with no other test beside them.</summary>
[CollectionDefinition(nameof(AloneInProcess), DisableParallelization = true)]
public sealed class AloneInProcess;
