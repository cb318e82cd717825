namespace Pemberloo.Desktop.Tests;

/// <summary>
/// The test classes that run the engine, or make its objects, inside this process. The engine's state is
/// one per process, so they run one at a time, while the classes that start the executable run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessEngine
{
    public const string Name = "In-process engine";
}
