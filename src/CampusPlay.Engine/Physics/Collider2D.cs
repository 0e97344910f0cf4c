namespace CampusPlay.Engine;

/// <summary>A 2D collider: a region of its object used by queries and trigger contacts.</summary>
public abstract class Collider2D : Component
{
}
