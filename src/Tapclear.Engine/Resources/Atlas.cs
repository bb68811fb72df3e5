/*
 * Maps names to pixel rectangles and 9-slice borders within one shared texture. Sprites are
 * immutable and enter through Add; a look-up hands back the stored instance, which holds no
 * reference to its texture, so callers take that from the atlas.
 */
namespace Tapclear.Engine;

/// <summary>One named sprite of an atlas: its pixel rectangle in the atlas texture and its 9-slice borders.</summary>
public sealed class AtlasSprite
{
    public AtlasSprite(string name, int x, int y, int width, int height,
        int borderLeft = 0, int borderRight = 0, int borderTop = 0, int borderBottom = 0)
    {
        Name = name;
        X = x; Y = y; Width = width; Height = height;
        BorderLeft = borderLeft; BorderRight = borderRight; BorderTop = borderTop; BorderBottom = borderBottom;
    }

    public string Name { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public int BorderLeft { get; }
    public int BorderRight { get; }
    public int BorderTop { get; }
    public int BorderBottom { get; }
    public bool HasBorder => BorderLeft > 0 || BorderRight > 0 || BorderTop > 0 || BorderBottom > 0;
}

/// <summary>A texture holding many named sprites.</summary>
public sealed class Atlas
{
    /// <summary>
    /// Ordinal keys are case-sensitive: "Icon" and "icon" are two sprites.
    /// </summary>
    private readonly Dictionary<string, AtlasSprite> m_sprites = new(StringComparer.Ordinal);

    public Atlas(string name, EngineTexture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public EngineTexture Texture { get; }
    /// <summary>
    /// A live view of the dictionary: adding a new name while enumerating it makes the enumeration
    /// throw.
    /// </summary>
    public IReadOnlyCollection<AtlasSprite> Sprites => m_sprites.Values;

    /// <summary>
    /// A later sprite of the same name replaces the earlier one.
    /// </summary>
    public void Add(AtlasSprite sprite) => m_sprites[sprite.Name] = sprite;

    /// <summary>
    /// A null or unknown name gives null, whereas Contains throws on null.
    /// </summary>
    public AtlasSprite? GetSprite(string? name) =>
        name != null && m_sprites.TryGetValue(name, out AtlasSprite? s) ? s : null;

    public bool Contains(string name) => m_sprites.ContainsKey(name);
}
