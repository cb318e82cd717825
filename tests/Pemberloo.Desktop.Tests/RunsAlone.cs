namespace Pemberloo.Desktop.Tests;

/// <summary>
/// Window tests that need the machine to themselves: they count what a real window does in some seconds of
/// the wall clock (frames, uploads, bytes allocated per frame). They run one at a time, after the classes
/// that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}
