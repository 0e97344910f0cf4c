namespace CampusPlay.Desktop.Rendering;

/// <summary>
/// Where plain colour can be drawn from: a few white texels kept in the atlas pages and the glyph
/// textures, so a coloured box or a line drawn between two pictures of the same texture needs no texture
/// change. Falls back to a 1×1 white texture.
/// </summary>
internal sealed class WhiteTexels(object fallback)
{
    private readonly Dictionary<object, (float U, float V)> _at = new(ReferenceEqualityComparer.Instance);

    public object Fallback => fallback;

    /// <summary>Notes that <paramref name="texture"/> is white around (u, v).</summary>
    public void Add(object texture, float u, float v) => _at[texture] = (u, v);

    public void Remove(object texture) => _at.Remove(texture);

    /// <summary>The texture to draw plain colour with next in <paramref name="batch"/>, and where its white is.</summary>
    public object Pick(QuadBatch batch, out float u, out float v)
    {
        var last = batch.LastTexture;
        if (last != null && _at.TryGetValue(last, out var uv))
        {
            (u, v) = uv;
            return last;
        }
        u = v = 0.5f;
        return fallback;
    }
}
