using System.Numerics;

namespace Tapclear.Engine.UI;

/// <summary>
/// A textured rectangle drawn like an effect (a mesh with a material): size, tint, and the texture's
/// offset and scale (x from the left, y from the bottom of the texture), which sheet and scroll
/// animations change.
/// </summary>
public sealed class QuadRenderer : FxRenderer
{
    public Vector2 size = new(100f, 100f);
    public Color color = Color.white;
    public Vector2 mainTextureOffset = Vector2.Zero;
    public Vector2 mainTextureScale = Vector2.One;
    public readonly FxLook look = new();

    internal override void OnFill(UIDrawContext ctx)
    {
        EngineTexture? tex = look.Resolve(out Vector2 uv0, out Vector2 uv1);
        float w = uv1.X - uv0.X, h = uv1.Y - uv0.Y;
        // Offset and scale work in bottom-up texture space inside the sprite's rectangle.
        float u0 = uv0.X + mainTextureOffset.X * w;
        float u1 = u0 + mainTextureScale.X * w;
        float vBottom = uv1.Y - mainTextureOffset.Y * h;
        float vTop = vBottom - mainTextureScale.Y * h;
        float hx = size.X * 0.5f, hy = size.Y * 0.5f;
        ctx.AddRect(-hx, -hy, hx, hy, new Vector2(u0, vTop), new Vector2(u1, vBottom), ctx.Tint(color), tex);
    }
}
