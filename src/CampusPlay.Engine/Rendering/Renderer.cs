using System.Numerics;

namespace CampusPlay.Engine;

/// <summary>
/// Anything the world draws: sprites, lines and particle effects. Each has a sorting layer and an order,
/// and takes part in the draw list only while it is enabled on an active object.
/// </summary>
public abstract class Renderer : Component
{
    private int _layer;
    private int _order;
    private GraphicsWorld? _graphics;

    internal int SortSequence; // breaks ties between renderers of one object
    internal bool Wanted;  // enabled on an active object
    internal bool Listed;  // still held by the draw list (removal is compacted lazily)

    public int SortingLayerId
    {
        get => _layer;
        set
        {
            var v = (uint)value < (uint)SortingLayers.Count ? value : 0;
            if (v == _layer) return;
            _layer = v;
            _graphics?.OrderChanged();
        }
    }

    /// <summary>The layer's name; unknown names fall back to "Default".</summary>
    public string SortingLayerName
    {
        get => SortingLayers.NameOf(_layer);
        set => SortingLayerId = SortingLayers.IndexOf(value);
    }

    /// <summary>Higher orders draw in front within a layer.</summary>
    public int SortingOrder
    {
        get => _order;
        set
        {
            if (value == _order) return;
            _order = value;
            _graphics?.OrderChanged();
        }
    }

    /// <summary>The transform the renderer draws through (local space to world).</summary>
    public Matrix4x4 WorldMatrix => Transform.LocalToWorld;

    /// <summary>What this renderer covers in the world, as an axis-aligned box.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Whether this renderer is in its world's draw list now.</summary>
    public bool IsRegistered => _graphics != null;

    protected override void OnEnable()
    {
        _graphics = World.Graphics;
        _graphics.Register(this);
    }

    protected override void OnDisable()
    {
        _graphics?.Unregister(this);
        _graphics = null;
    }
}
