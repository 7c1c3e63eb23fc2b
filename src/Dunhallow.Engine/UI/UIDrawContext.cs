using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Dunhallow.Engine.UI;

/// <summary>
/// Draws the canvas-space pieces of one canvas through the renderer's shared sprite batch: maps canvas units to
/// window pixels, keeps the clipping rectangle, and steps outside the batch for the triangles of radial fills.
/// </summary>
internal sealed class UIDrawContext(DrawContext context, float scale, Vector2 origin)
{
    private static readonly RasterizerState ScissorRaster = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private Rectangle? clip;

    public GraphicsDevice Device => context.Device;

    public SpriteBatch Batch => context.Batch;

    public Texture2D White => context.White;

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; } = scale;

    /// <summary>Window pixel of the canvas origin.</summary>
    public Vector2 Origin { get; } = origin;

    public int GlyphsDrawn { get; set; }

    public Vector2 ToScreen(Vector2 canvas) => new(Origin.X + (canvas.X * Scale), Origin.Y - (canvas.Y * Scale));

    /// <summary>Window pixel rectangle covering a canvas rectangle.</summary>
    public Rectangle ToScreen(UIRect r)
    {
        var tl = ToScreen(new Vector2(r.X, r.Top));
        var br = ToScreen(new Vector2(r.Right, r.Y));
        int x = (int)MathF.Floor(tl.X);
        int y = (int)MathF.Floor(tl.Y);
        return new Rectangle(x, y, Math.Max(0, (int)MathF.Ceiling(br.X) - x), Math.Max(0, (int)MathF.Ceiling(br.Y) - y));
    }

    public void SetClip(UIRect area)
    {
        Rectangle? next = area.Width >= 1e8f ? null : Rectangle.Intersect(ToScreen(area), Device.Viewport.Bounds);
        if (next != clip)
        {
            clip = next;
            context.SetClip(next);
            if (next is null)
            {
                // The scissor rectangle outlives the batch that used it; leave the whole window drawable.
                Device.ScissorRectangle = Device.Viewport.Bounds;
            }
        }
    }

    /// <summary>Draws textured triangles (window pixels) outside the sprite batch, then resumes the batch.</summary>
    public void DrawTriangles(Texture2D texture, VertexPositionColorTexture[] vertices)
    {
        if (vertices.Length < 3)
        {
            return;
        }

        Batch.End();
        var effect = context.TriangleEffect;

        var vp = Device.Viewport;
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, vp.Width, vp.Height, 0, 0, 1);
        effect.View = Matrix.Identity;
        effect.World = Matrix.Identity;
        effect.Texture = texture;
        Device.BlendState = BlendState.AlphaBlend;
        Device.DepthStencilState = DepthStencilState.None;
        Device.SamplerStates[0] = SamplerState.LinearClamp;
        Device.RasterizerState = clip is null ? RasterizerState.CullNone : ScissorRaster;
        if (clip is { } c)
        {
            Device.ScissorRectangle = c;
        }

        foreach (var pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            Device.DrawUserPrimitives(PrimitiveType.TriangleList, vertices, 0, vertices.Length / 3);
        }

        Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, clip is null ? RasterizerState.CullNone : ScissorRaster);
    }
}
