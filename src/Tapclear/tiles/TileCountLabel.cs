using System.Globalization;
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// A small number on a tile drawn with the board's baked counter glyphs ("ingame_ui_count_0" to "_9"), one
/// sprite per digit, centred on the object; up to three digits.
/// </summary>
public sealed class TileCountLabel : Component
{
    public const string GlyphTag = "ingame_ui_count_";
    public const int GlyphWidth = 26;
    public const int GlyphHeight = 36;

    public UISprite?[] m_goDigits = [];
    private string m_text = string.Empty;
    private int m_depth;

    public string text => m_text;
    public int depth => m_depth;

    public void SetValue(int value) => SetText(value.ToString(CultureInfo.InvariantCulture));

    public void SetDepth(int depth)
    {
        m_depth = depth;
        SetText(m_text);
    }

    public void SetText(string value)
    {
        m_text = value;
        int n = Math.Min(value.Length, m_goDigits.Length);
        float x = -(n - 1) * GlyphWidth * 0.5f;
        for (int i = 0; i < m_goDigits.Length; i++)
        {
            UISprite? s = m_goDigits[i];
            if (s == null)
                continue;
            bool show = i < n;
            s.SceneObject.SetActive(show);
            if (!show)
                continue;
            s.spriteName = GlyphTag + value[i];
            s.depth = m_depth;
            s.Transform.LocalPosition = new Vector3(x + i * GlyphWidth, 0f, 0f);
        }
    }
}
