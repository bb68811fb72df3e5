/*
 * Builds Skia outlines around a centre and a size. Circles, arcs and Béziers are put together
 * directly, while Diamond, Hexagon and Star compute corner points and hand them to Rounded, which
 * softens the corners through Toward. Each call returns a new SKPath that the caller owns and has
 * to dispose. Y grows downwards, so subtracting from cy moves up and growing angles turn
 * clockwise.
 */
using SkiaSharp;

namespace Tapclear.Assets;

/// <summary>Outline paths of the painted sprites, centred on (cx, cy) and about 2r across.</summary>
internal static class Shapes
{
    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    /// <summary>A water drop with its tip up.</summary>
    public static SKPath Drop(float cx, float cy, float r)
    {
        float rho = 0.72f * r;
        float c = cy + 0.24f * r;
        float apex = cy - 1.0f * r;
        float d = c - apex;
        // The line from the tip touches the circle where the cosine of the angle at its centre is
        // rho / d: 0.72r / 1.24r, about 0.58. That puts the joints 0.59r either side of cx. r must
        // be above zero, or the ratio is NaN.
        float cosPhi = rho / d;
        float sinPhi = MathF.Sqrt(1f - cosPhi * cosPhi);
        float tx = rho * sinPhi, ty = c - rho * cosPhi;
        float startDeg = MathF.Atan2(ty - c, tx) * 180f / MathF.PI;
        var p = new SKPath();
        p.MoveTo(cx, apex);
        p.QuadTo(cx + tx * 0.55f, (apex + ty) * 0.5f - 0.02f * r, cx + tx, ty);
        // startDeg is about -35.5, so the sweep is 180 + 71 = 251 degrees clockwise, round the
        // belly to the mirrored joint where the last curve begins.
        p.ArcTo(new SKRect(cx - rho, c - rho, cx + rho, c + rho), startDeg, 180f - 2f * startDeg, false);
        p.QuadTo(cx - tx * 0.55f, (apex + ty) * 0.5f - 0.02f * r, cx, apex);
        p.Close();
        return p;
    }

    public static SKPath RoundSquare(float cx, float cy, float r, float corner)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(cx - r, cy - r, cx + r, cy + r), corner, corner);
        return p;
    }

    public static SKPath Diamond(float cx, float cy, float r) =>
        Rounded(new[] { new SKPoint(cx, cy - r), new SKPoint(cx + 0.92f * r, cy), new SKPoint(cx, cy + r), new SKPoint(cx - 0.92f * r, cy) }, 0.2f * r);

    public static SKPath Hexagon(float cx, float cy, float r)
    {
        var pts = new SKPoint[6];
        for (int i = 0; i < 6; i++)
        {
            float a = (60f * i - 90f) * MathF.PI / 180f;
            pts[i] = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Rounded(pts, 0.2f * r);
    }

    /// <summary>Four round lobes (up, right, down, left) joined in the middle.</summary>
    public static SKPath Quatrefoil(float cx, float cy, float r)
    {
        float lobe = 0.5f * r, off = r - lobe;
        var result = new SKPath();
        result.AddCircle(cx, cy, off * 1.1f);
        foreach ((float dx, float dy) in new[] { (0f, -1f), (1f, 0f), (0f, 1f), (-1f, 0f) })
        {
            using var c = new SKPath();
            c.AddCircle(cx + dx * off, cy + dy * off, lobe);
            using SKPath? u = result.Op(c, SKPathOp.Union);
            // Op gives null when the union fails; that lobe is then left out and the outline so
            // far is kept. The copy is needed because u is disposed at the end of this pass.
            if (u != null)
            {
                result.Dispose();
                result = new SKPath(u);
            }
        }
        return result;
    }

    public static SKPath Star(float cx, float cy, float r, float inner = 0.52f, float round = 0.1f)
    {
        var pts = new SKPoint[10];
        for (int i = 0; i < 10; i++)
        {
            // Even points are tips and odd ones notches: with r = 10 and the default inner they
            // lie 10 and 5.2 from the centre.
            float rr = i % 2 == 0 ? r : r * inner;
            float a = (36f * i - 90f) * MathF.PI / 180f;
            pts[i] = new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
        }
        return Rounded(pts, round * r);
    }

    public static SKPath Heart(float cx, float cy, float r)
    {
        var p = new SKPath();
        float top = cy - 0.5f * r;
        p.MoveTo(cx, cy + 0.92f * r);
        p.CubicTo(cx - 0.35f * r, cy + 0.62f * r, cx - 1.08f * r, cy + 0.15f * r, cx - 1.0f * r, cy - 0.38f * r);
        p.CubicTo(cx - 0.95f * r, cy - 0.9f * r, cx - 0.25f * r, cy - 1.05f * r, cx, top);
        p.CubicTo(cx + 0.25f * r, cy - 1.05f * r, cx + 0.95f * r, cy - 0.9f * r, cx + 1.0f * r, cy - 0.38f * r);
        p.CubicTo(cx + 1.08f * r, cy + 0.15f * r, cx + 0.35f * r, cy + 0.62f * r, cx, cy + 0.92f * r);
        p.Close();
        return p;
    }

    /// <summary>A closed polygon whose corners are rounded with the given radius.</summary>
    public static SKPath Rounded(IReadOnlyList<SKPoint> pts, float radius)
    {
        var p = new SKPath();
        int n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            SKPoint prev = pts[(i + n - 1) % n], cur = pts[i], next = pts[(i + 1) % n];
            SKPoint a = Toward(cur, prev, radius), b = Toward(cur, next, radius);
            if (i == 0)
                p.MoveTo(a);
            else
                p.LineTo(a);
            // The corner is only the control point: the curve leaves one edge at a, bends towards
            // cur and joins the next edge at b.
            p.QuadTo(cur, b);
        }
        p.Close();
        return p;
    }

    private static SKPoint Toward(SKPoint from, SKPoint to, float dist)
    {
        float dx = to.X - from.X, dy = to.Y - from.Y;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        // Stopping at half the edge keeps the cuts from its two ends from crossing: on an edge of
        // 10, a dist of 8 gives t = 0.5. Neighbouring points must differ, or len is zero and t is
        // NaN.
        float t = Math.Min(dist, len * 0.5f) / len;
        return new SKPoint(from.X + dx * t, from.Y + dy * t);
    }
}
