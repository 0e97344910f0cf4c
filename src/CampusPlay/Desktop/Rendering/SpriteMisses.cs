using CampusPlay.Engine;

namespace CampusPlay.Desktop.Rendering;

/// <summary>The sprites a frame wanted to draw that have a picture file (or pixels of their own) but no texture yet; each once.</summary>
internal sealed class SpriteMisses
{
    private readonly HashSet<Sprite> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _list = new();

    public IReadOnlyList<Sprite> List => _list;
    public int Count => _list.Count;

    /// <summary>Notes <paramref name="sprite"/> when it waits for the pixels of its file or its own; false then, as it cannot be drawn yet.</summary>
    public bool Drawable(Sprite sprite)
    {
        if (sprite.Texture != null || (sprite.SourcePath == null && sprite.Pixels == null)) return true;
        if (_seen.Add(sprite)) _list.Add(sprite);
        return false;
    }

    public void Clear()
    {
        if (_list.Count == 0) return;
        _seen.Clear();
        _list.Clear();
    }
}
