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
    private readonly RasterizerState _scissored = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    // The whole target in clip space, the texture's top row at its top.
    private readonly VertexPositionColorTexture[] _whole =
    [
        new(new Vector3(-1, 1, 0), Color.White, new Vector2(0, 0)), new(new Vector3(1, 1, 0), Color.White, new Vector2(1, 0)),
        new(new Vector3(-1, -1, 0), Color.White, new Vector2(0, 1)), new(new Vector3(1, -1, 0), Color.White, new Vector2(1, 1)),
    ];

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

    /// <summary>
    /// Draws every run of <paramref name="batch"/> with <paramref name="projection"/> taking its positions to
    /// clip space; <paramref name="scissored"/> keeps it inside the device's scissor rectangle.
    /// </summary>
    public void Draw(QuadBatch batch, in Matrix projection, bool scissored = false)
    {
        if (batch.QuadCount == 0) return;
        _device.BlendState = BlendState.AlphaBlend; // premultiplied alpha
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = scissored ? _scissored : _rasterizer; // mirrored sprites wind the other way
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

    /// <summary>
    /// Covers the whole target with <paramref name="picture"/>, texel for pixel: no blending and no filtering,
    /// the cheapest fill software GL has for a textured quad.
    /// </summary>
    public void Copy(Texture2D picture)
    {
        _device.BlendState = BlendState.Opaque;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _rasterizer;
        _device.SamplerStates[0] = SamplerState.PointClamp;
        _effect.Projection = Matrix.Identity;
        _effect.Texture = picture;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _whole, 0, 4, _indices, 0, 2);
        DrawCalls++;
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
        _scissored.Dispose();
    }
}
