namespace CampusPlay.Engine;

/// <summary>The screen canvases of a world: layout, pointer hits and the selected element.</summary>
public sealed class UiSystem
{
    private readonly World _world;
    internal UiSystem(World world) => _world = world;

    /// <summary>Routes the primary pointer to canvas elements before the world sees it.</summary>
    internal void ProcessPointer() { }

    /// <summary>Whether the primary pointer is over an active element that takes pointer hits.</summary>
    public bool IsPointerOverElement() => false;
}
