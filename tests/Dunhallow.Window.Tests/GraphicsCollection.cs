namespace Dunhallow.Window.Tests;

/// <summary>Every test that opens a window or a graphics device belongs here: they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GraphicsCollection
{
    public const string Name = "Graphics";
}
