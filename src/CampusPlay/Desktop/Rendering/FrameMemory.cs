using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CampusPlay.Desktop.Rendering;

/// <summary>
/// What the last presented frame was made of: its quads, their textures, each batch's projection, the clear
/// colour and size. A frame built the same as the last one need not be drawn again, so a still scene costs
/// its update and a comparison instead of filling the screen sixty times a second; a frame that differs
/// says where, quad by quad, so only those parts are drawn again. Arrays only grow.
/// </summary>
internal sealed class FrameMemory
{
    private Kept[] _kept = [];
    private Matrix[] _projections = [];
    private Color _clear;
    private int _width, _height;
    private bool _valid;

    private sealed class Kept
    {
        public VertexPositionColorTexture[] Vertices = new VertexPositionColorTexture[1024];
        public QuadBatch.Run[] Runs = new QuadBatch.Run[16];
        public int QuadCount, RunCount;

        /// <summary>Whether <paramref name="batch"/> draws what this one drew; where not, what either covers of what differs goes into <paramref name="changed"/>.</summary>
        public bool Compare(QuadBatch batch, in Matrix projection, ChangedArea changed)
        {
            var n = QuadCount * 4;
            if (batch.QuadCount == QuadCount && RunsMatch(batch) &&
                MemoryMarshal.AsBytes(batch.Vertices.AsSpan(0, n)).SequenceEqual(MemoryMarshal.AsBytes(Vertices.AsSpan(0, n))))
                return true;
            // Quad by quad: where the quads at one place in the order differ, both may have coloured pixels.
            var both = Math.Min(QuadCount, batch.QuadCount);
            var runs = batch.Runs;
            int mine = 0, theirs = 0;
            for (var q = 0; q < both; q++)
            {
                while (q >= Runs[mine].FirstQuad + Runs[mine].QuadCount) mine++;
                while (q >= runs[theirs].FirstQuad + runs[theirs].QuadCount) theirs++;
                var v = q * 4;
                if (ReferenceEquals(Runs[mine].Texture, runs[theirs].Texture) &&
                    MemoryMarshal.AsBytes(batch.Vertices.AsSpan(v, 4)).SequenceEqual(MemoryMarshal.AsBytes(Vertices.AsSpan(v, 4))))
                    continue;
                Cover(Vertices.AsSpan(v, 4), projection, changed);
                Cover(batch.Vertices.AsSpan(v, 4), projection, changed);
            }
            for (var q = both; q < QuadCount; q++) Cover(Vertices.AsSpan(q * 4, 4), projection, changed);
            for (var q = both; q < batch.QuadCount; q++) Cover(batch.Vertices.AsSpan(q * 4, 4), projection, changed);
            return false;
        }

        private bool RunsMatch(QuadBatch batch)
        {
            if (batch.RunCount != RunCount) return false;
            var runs = batch.Runs;
            for (var i = 0; i < runs.Length; i++)
                if (!ReferenceEquals(runs[i].Texture, Runs[i].Texture) || runs[i].FirstQuad != Runs[i].FirstQuad ||
                    runs[i].QuadCount != Runs[i].QuadCount)
                    return false;
            return true;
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

    /// <summary>
    /// Whether this frame (its batches in drawing order, each drawn through its projection) would draw exactly
    /// what is on screen already; when not, <paramref name="changed"/> says which parts of the window differ.
    /// </summary>
    public bool Matches(QuadBatch[] batches, Matrix[] projections, Color clear, int width, int height, ChangedArea changed)
    {
        changed.Reset(width, height);
        if (!_valid || batches.Length != _kept.Length || width != _width || height != _height || clear != _clear ||
            !projections.AsSpan().SequenceEqual(_projections))
        {
            changed.MarkWhole();
            return false;
        }
        var same = true;
        for (var i = 0; i < batches.Length; i++)
            same &= _kept[i].Compare(batches[i], projections[i], changed);
        return same;
    }

    public void Keep(QuadBatch[] batches, Matrix[] projections, Color clear, int width, int height)
    {
        if (_kept.Length != batches.Length)
        {
            _kept = new Kept[batches.Length];
            for (var i = 0; i < _kept.Length; i++) _kept[i] = new Kept();
            _projections = new Matrix[batches.Length];
        }
        for (var i = 0; i < batches.Length; i++) _kept[i].Keep(batches[i]);
        projections.AsSpan().CopyTo(_projections);
        _clear = clear;
        _width = width;
        _height = height;
        _valid = true;
    }

    /// <summary>The screen may no longer show the last frame (textures swapped, window exposed): draw the next one whole.</summary>
    public void Forget() => _valid = false;

    /// <summary>Adds the pixels a quad covers, its corners taken through <paramref name="projection"/> to the window.</summary>
    private static void Cover(ReadOnlySpan<VertexPositionColorTexture> quad, in Matrix projection, ChangedArea changed)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (ref readonly var corner in quad)
        {
            var p = corner.Position;
            // Clip space to pixels, rows counted down from the top as the scissor counts them.
            var x = (p.X * projection.M11 + p.Y * projection.M21 + projection.M41 + 1f) * 0.5f;
            var y = (1f - (p.X * projection.M12 + p.Y * projection.M22 + projection.M42)) * 0.5f;
            minX = Math.Min(minX, x);
            maxX = Math.Max(maxX, x);
            minY = Math.Min(minY, y);
            maxY = Math.Max(maxY, y);
        }
        changed.Add(minX * changed.Width, minY * changed.Height, maxX * changed.Width, maxY * changed.Height);
    }
}
