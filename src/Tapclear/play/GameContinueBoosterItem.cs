/*
 * Holds a booster's index and count in SecInt fields created once; the properties read and write
 * their Data as plain integers.
 */
namespace Tapclear;

/// <summary>One booster granted with a continue offer.</summary>
public class GameContinueBoosterItem
{
    private readonly SecInt m_itemIndex = new();
    private readonly SecInt m_itemCount = new();

    public int itemIndex { get => m_itemIndex.Data; set => m_itemIndex.Data = value; }
    public int itemCount { get => m_itemCount.Data; set => m_itemCount.Data = value; }
    public string spriteName { get; set; } = "";
}
