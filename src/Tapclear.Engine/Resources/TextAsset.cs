using System.Text;

namespace Tapclear.Engine;

/// <summary>A text or binary resource: its raw bytes, and the bytes read as UTF-8 text.</summary>
public sealed class TextAsset
{
    private string? m_text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }

    public byte[] Bytes { get; }

    /// <summary>The bytes decoded as UTF-8; a byte-order mark is kept as the character U+FEFF.</summary>
    public string Text => m_text ??= new UTF8Encoding(false).GetString(Bytes);
}
