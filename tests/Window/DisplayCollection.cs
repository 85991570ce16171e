namespace Holdout.Tests.Window;

/// <summary>
/// Tests that open windows share one display, its pointer and its keyboard: they run one at a time,
/// so a key meant for one window never lands in another.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection
{
    public const string Name = "display";
}
