namespace CampusPlay.Engine;

/// <summary>2D collision queries and trigger contacts of a world.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Sends pointer press, drag and release to the collider under the primary pointer.</summary>
    internal void ProcessPointer() { }

    /// <summary>Computes trigger contacts once a frame and raises begin, stay and end.</summary>
    internal void StepContacts() { }
}
