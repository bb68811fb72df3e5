using SkiaSharp;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Assets;

/// <summary>
/// Collects named sprites with their size, 9-slice borders and painter, packs them and paints them into one
/// RGBA8 premultiplied texture. Painters draw into a canvas whose origin is the sprite's top-left corner and
/// which is clipped to the sprite.
/// </summary>
public sealed class AtlasBuilder
{
    public sealed record Entry(string Name, int Width, int Height, Action<SKCanvas> Paint,
        int BorderLeft, int BorderRight, int BorderTop, int BorderBottom);

    private readonly List<Entry> m_entries = new();
    private readonly HashSet<string> m_names = new(StringComparer.Ordinal);

    public IReadOnlyList<Entry> Entries => m_entries;

    public void Add(string name, int width, int height, Action<SKCanvas> paint) =>
        Add(name, width, height, 0, 0, 0, 0, paint);

    /// <summary>Adds a 9-slice sprite with the same border on every side.</summary>
    public void AddSliced(string name, int width, int height, int border, Action<SKCanvas> paint) =>
        Add(name, width, height, border, border, border, border, paint);

    public void Add(string name, int width, int height, int left, int right, int top, int bottom, Action<SKCanvas> paint)
    {
        if (width <= 0 || height <= 0)
        {
            Debug.LogError(FormattableString.Invariant($"[AtlasBuilder] Add : invalid size {width}x{height} for {name}"));
            return;
        }
        if (!m_names.Add(name))
        {
            Debug.LogError("[AtlasBuilder] Add : duplicate sprite name " + name);
            return;
        }
        m_entries.Add(new Entry(name, width, height, paint, left, right, top, bottom));
    }

    /// <summary>Packs and paints every sprite. The texture is as narrow as <paramref name="width"/> allows and a multiple of 4 high.</summary>
    public Atlas Build(string atlasName, int width = 2048, int padding = 2)
    {
        var sizes = new (int, int)[m_entries.Count];
        for (int i = 0; i < sizes.Length; i++)
            sizes[i] = (m_entries[i].Width, m_entries[i].Height);
        (RectPacker.Placement[] placements, int usedHeight) = RectPacker.Pack(sizes, width, padding);
        int height = Math.Max(4, (usedHeight + 3) / 4 * 4);

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            for (int i = 0; i < m_entries.Count; i++)
            {
                RectPacker.Placement p = placements[i];
                if (p.X < 0)
                {
                    Debug.LogError("[AtlasBuilder] Build : sprite does not fit the atlas width: " + m_entries[i].Name);
                    continue;
                }
                canvas.Save();
                canvas.Translate(p.X, p.Y);
                canvas.ClipRect(new SKRect(0, 0, m_entries[i].Width, m_entries[i].Height));
                m_entries[i].Paint(canvas);
                canvas.Restore();
            }
            canvas.Flush();
        }

        var texture = new EngineTexture(atlasName, width, height, bitmap.Bytes);
        var atlas = new Atlas(atlasName, texture);
        for (int i = 0; i < m_entries.Count; i++)
        {
            Entry e = m_entries[i];
            if (placements[i].X < 0)
                continue;
            atlas.Add(new AtlasSprite(e.Name, placements[i].X, placements[i].Y, e.Width, e.Height,
                e.BorderLeft, e.BorderRight, e.BorderTop, e.BorderBottom));
        }
        return atlas;
    }
}
