using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace CampusPlay.Desktop.Rendering;

/// <summary>Sends a <see cref="QuadBatch"/> to the GPU, one draw call per run of one texture.</summary>
internal sealed class QuadDrawer : IDisposable
{
    // 16-bit indices reach 65536 vertices, so a draw call takes at most this many quads.
    private const int MaxQuadsPerCall = 16384 - 1;

    private readonly GraphicsDevice _device;
    private readonly BasicEffect _effect;
    private readonly short[] _indices;
    private readonly RasterizerState _rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = false };

    public QuadDrawer(GraphicsDevice device)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false,
            World = Matrix.Identity, View = Matrix.Identity,
        };
        _indices = new short[MaxQuadsPerCall * 6];
        for (int q = 0, i = 0; q < MaxQuadsPerCall; q++)
        {
            var v = (short)(q * 4);
            _indices[i++] = v; _indices[i++] = (short)(v + 1); _indices[i++] = (short)(v + 2);
            _indices[i++] = (short)(v + 1); _indices[i++] = (short)(v + 3); _indices[i++] = (short)(v + 2);
        }
    }

    /// <summary>Texture changes in the last frame, for the log and tests.</summary>
    public int DrawCalls { get; private set; }

    public void ResetCounters() => DrawCalls = 0;

    /// <summary>Draws every run of <paramref name="batch"/> with <paramref name="projection"/> taking its positions to clip space.</summary>
    public void Draw(QuadBatch batch, in Matrix projection)
    {
        if (batch.QuadCount == 0) return;
        _device.BlendState = BlendState.AlphaBlend; // premultiplied alpha
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer; // mirrored sprites wind the other way
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _effect.Projection = projection;
        var vertices = batch.Vertices;
        foreach (var run in batch.Runs)
        {
            _effect.Texture = (Texture2D)run.Texture;
            _effect.CurrentTechnique.Passes[0].Apply();
            for (var done = 0; done < run.QuadCount; done += MaxQuadsPerCall)
            {
                var quads = Math.Min(MaxQuadsPerCall, run.QuadCount - done);
                _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, (run.FirstQuad + done) * 4,
                    quads * 4, _indices, 0, quads * 2);
                DrawCalls++;
            }
        }
    }

    private readonly VertexPositionColorTexture[] _nothing = new VertexPositionColorTexture[4];

    /// <summary>
    /// Draws one quad of no size with <paramref name="texture"/>: the driver then holds no other texture
    /// bound, so pictures deleted just before are freed now rather than at the next frame's first draw.
    /// </summary>
    public void BindOnly(Texture2D texture)
    {
        _effect.Texture = texture;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _nothing, 0, 4, _indices, 0, 2);
    }

    public void Dispose()
    {
        _effect.Dispose();
        _rasterizer.Dispose();
    }
}
