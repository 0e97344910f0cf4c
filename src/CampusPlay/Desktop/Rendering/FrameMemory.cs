using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CampusPlay.Desktop.Rendering;

/// <summary>
/// What the last presented frame was made of: its quads, their textures, projections, clear colour and
/// size. A frame built the same as the last one need not be drawn again, so a still scene costs its
/// update and a comparison instead of filling the screen sixty times a second. Arrays only grow.
/// </summary>
internal sealed class FrameMemory
{
    private Kept[] _kept = [];
    private Matrix _worldProjection, _uiProjection;
    private Color _clear;
    private int _width, _height;
    private bool _valid;

    private sealed class Kept
    {
        public VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[1024];
        public QuadBatch.Run[] Runs = new QuadBatch.Run[16];
        public int QuadCount, RunCount;

        public bool Matches(QuadBatch batch)
        {
            if (batch.QuadCount != QuadCount || batch.RunCount != RunCount) return false;
            var runs = batch.Runs;
            for (var i = 0; i < runs.Length; i++)
                if (!ReferenceEquals(runs[i].Texture, Runs[i].Texture) || runs[i].FirstQuad != Runs[i].FirstQuad ||
                    runs[i].QuadCount != Runs[i].QuadCount)
                    return false;
            var n = QuadCount * 4;
            return MemoryMarshal.AsBytes(batch.Vertices.AsSpan(0, n)).SequenceEqual(MemoryMarshal.AsBytes(Vertices.AsSpan(0, n)));
        }

        public void Keep(QuadBatch batch)
        {
            var n = batch.QuadCount * 4;
            if (Vertices.Length < n) Vertices = new VertexPositionColorTexture[Math.Max(n, Vertices.Length * 2)];
            batch.Vertices.AsSpan(0, n).CopyTo(Vertices);
            if (Runs.Length < batch.RunCount) Runs = new QuadBatch.Run[Math.Max(batch.RunCount, Runs.Length * 2)];
            batch.Runs.CopyTo(Runs);
            // Keep no texture alive past the frame that last drew it.
            if (RunCount > batch.RunCount) Array.Clear(Runs, batch.RunCount, RunCount - batch.RunCount);
            QuadCount = batch.QuadCount;
            RunCount = batch.RunCount;
        }
    }

    /// <summary>Whether this frame (its batches in drawing order) would draw exactly what is on screen already.</summary>
    public bool Matches(QuadBatch[] batches, in Matrix worldProjection, in Matrix uiProjection, Color clear, int width, int height)
    {
        if (!_valid || batches.Length != _kept.Length || width != _width || height != _height || clear != _clear ||
            worldProjection != _worldProjection || uiProjection != _uiProjection)
            return false;
        for (var i = 0; i < batches.Length; i++)
            if (!_kept[i].Matches(batches[i])) return false;
        return true;
    }

    public void Keep(QuadBatch[] batches, in Matrix worldProjection, in Matrix uiProjection, Color clear, int width, int height)
    {
        if (_kept.Length != batches.Length)
        {
            _kept = new Kept[batches.Length];
            for (var i = 0; i < _kept.Length; i++) _kept[i] = new Kept();
        }
        for (var i = 0; i < batches.Length; i++) _kept[i].Keep(batches[i]);
        _worldProjection = worldProjection;
        _uiProjection = uiProjection;
        _clear = clear;
        _width = width;
        _height = height;
        _valid = true;
    }

    /// <summary>The screen may no longer show the last frame (textures swapped, window exposed): draw the next one.</summary>
    public void Forget() => _valid = false;
}
