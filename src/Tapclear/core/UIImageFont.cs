/*
 * Maps the digits 0 to 9 to sprite names. The first use of Inst creates the shared instance and
 * runs Load, which fills m_imageCharInfo and then indexes it by character in m_list; GetSpriteName
 * reads that index alone.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Core;

/// <summary>A character of the image font and the sprite that draws it.</summary>
public sealed class ImageCharInfo
{
    public char value;
    public string spriteName = string.Empty;

    public ImageCharInfo() { }

    public ImageCharInfo(char value, string spriteName)
    {
        this.value = value;
        this.spriteName = spriteName;
    }
}

/// <summary>The fixed table from digits to digit sprites ("indi_block_count_0" .. "_9").</summary>
public sealed class UIImageFont
{
    private static UIImageFont? s_inst;

    public List<ImageCharInfo> m_imageCharInfo = new();
    public Dictionary<char, string> m_list = new();

    public static UIImageFont Inst
    {
        get
        {
            if (s_inst == null)
            {
                s_inst = new UIImageFont();
                s_inst.Load();
            }
            return s_inst;
        }
    }

    public void Load()
    {
        // Clearing both collections first lets Load run again without reporting its own earlier
        // entries as duplicates.
        m_imageCharInfo.Clear();
        m_list.Clear();
        for (int i = 0; i < 10; i++)
            m_imageCharInfo.Add(new ImageCharInfo((char)('0' + i), "indi_block_count_" + i.ToString(CultureInfo.InvariantCulture)));
        for (int i = 0; i < m_imageCharInfo.Count; i++)
        {
            ImageCharInfo info = m_imageCharInfo[i];
            // TryAdd keeps the first entry for a character; a later duplicate is logged and
            // dropped.
            if (!m_list.TryAdd(info.value, info.spriteName))
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[UIImageFont] already has char in ImageCharInfo[{0}] : {1}", i, info.value));
        }
    }

    /// <summary>
    /// Returns null, after logging, for a character outside the table such as '-', so callers must
    /// handle null.
    /// </summary>
    public string? GetSpriteName(char value)
    {
        if (m_list.TryGetValue(value, out string? name))
            return name;
        Debug.LogError("[UIImageFont] Invalid char : " + value);
        return null;
    }
}
