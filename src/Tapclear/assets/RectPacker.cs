namespace Tapclear.Assets;

/// <summary>
/// Packs rectangles into a bin of fixed width with a skyline (lowest-fit) strategy. Rectangles are placed
/// tallest first; the bin grows downward as needed.
/// </summary>
public static class RectPacker
{
    public readonly record struct Placement(int X, int Y);

    /// <summary>
    /// Places every (width, height) inside <paramref name="binWidth"/> with <paramref name="padding"/> pixels
    /// between rectangles and around the edge. Returns the placements in input order and the used height;
    /// a rectangle wider than the bin gets (-1, -1). With <paramref name="bandRows"/> no rectangle reaches across a
    /// multiple of it (one taller than a band excepted): it is raised to the next band instead.
    /// </summary>
    public static (Placement[] Placements, int Height) Pack(IReadOnlyList<(int Width, int Height)> sizes, int binWidth, int padding,
        int bandRows = 0)
    {
        var result = new Placement[sizes.Count];
        int[] order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++)
            order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            int c = sizes[b].Height.CompareTo(sizes[a].Height);
            if (c != 0)
                return c;
            c = sizes[b].Width.CompareTo(sizes[a].Width);
            return c != 0 ? c : a.CompareTo(b);
        });

        // Skyline: segments (x, width, y) covering [padding, binWidth - padding).
        var skyline = new List<(int X, int W, int Y)> { (padding, binWidth - padding, padding) };
        int usedHeight = 0;
        foreach (int index in order)
        {
            int w = sizes[index].Width + padding;
            int h = sizes[index].Height + padding;
            int bestY = int.MaxValue, bestX = -1, bestSeg = -1;
            for (int s = 0; s < skyline.Count; s++)
            {
                int y = FitAt(skyline, s, w, binWidth);
                if (y >= 0 && bandRows > 0 && sizes[index].Height <= bandRows && y / bandRows != (y + sizes[index].Height - 1) / bandRows)
                    y = (y / bandRows + 1) * bandRows;
                if (y >= 0 && y < bestY)
                {
                    bestY = y;
                    bestX = skyline[s].X;
                    bestSeg = s;
                }
            }
            if (bestSeg < 0)
            {
                result[index] = new Placement(-1, -1);
                continue;
            }
            result[index] = new Placement(bestX, bestY);
            usedHeight = Math.Max(usedHeight, bestY + h);
            Raise(skyline, bestSeg, bestX, w, bestY + h);
        }
        return (result, usedHeight);
    }

    // Height at which a rectangle of width w fits starting at segment s, or -1.
    private static int FitAt(List<(int X, int W, int Y)> skyline, int s, int w, int right)
    {
        int x = skyline[s].X;
        if (x + w > right)
            return -1;
        int y = 0;
        int remaining = w;
        for (int i = s; i < skyline.Count && remaining > 0; i++)
        {
            y = Math.Max(y, skyline[i].Y);
            remaining -= skyline[i].W;
        }
        return remaining > 0 ? -1 : y;
    }

    private static void Raise(List<(int X, int W, int Y)> skyline, int s, int x, int w, int top)
    {
        int end = x + w;
        // Cut away everything the new segment covers.
        int i = s;
        while (i < skyline.Count && skyline[i].X < end)
        {
            var seg = skyline[i];
            int segEnd = seg.X + seg.W;
            if (segEnd <= end)
            {
                skyline.RemoveAt(i);
                continue;
            }
            skyline[i] = (end, segEnd - end, seg.Y);
            break;
        }
        skyline.Insert(s, (x, w, top));
        // Merge neighbours of equal height.
        for (int k = skyline.Count - 1; k > 0; k--)
        {
            if (skyline[k - 1].Y == skyline[k].Y)
            {
                skyline[k - 1] = (skyline[k - 1].X, skyline[k - 1].W + skyline[k].W, skyline[k].Y);
                skyline.RemoveAt(k);
            }
        }
    }
}
