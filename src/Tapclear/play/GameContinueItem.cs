/*
 * Fills one prepared layout of the continue offer from a shop row. GameContinuePopup activates the
 * layout that fits the row's number of valid boosters and then calls Init, which writes the moves,
 * the message and the booster icons with their counts.
 */
using System.Globalization;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Play;

/// <summary>One layout of the continue offer (for 0, 1, 2 or 3 bonus boosters): the added moves, the message and the boosters.</summary>
public sealed class GameContinueItem : Component
{
    public List<UILabel> m_movesCount = new();
    public UILabel? m_message;
    public List<UISprite> m_itemIcons = new();
    /// <summary>
    /// Two labels per icon: icon k owns entries 2k and 2k + 1.
    /// </summary>
    public List<UILabel> m_itemCounts = new();

    protected override void Awake()
    {
        if (m_itemCounts.Count != m_itemIcons.Count * 2)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[GameContinueItem] Error m_itemCounts.Length != m_itemIcons.Length * 2({0}/{1})",
                m_itemCounts.Count, m_itemIcons.Count * 2));
        }
    }

    public void Init(CSVGameContinueShopInfo row)
    {
        string moves = row.addMoves.ToString(CultureInfo.InvariantCulture);
        foreach (UILabel l in m_movesCount)
            l.text = "+" + moves;
        if (m_message != null)
        {
            m_message.SetKey(Const.StringKey(row.stringKey));
            m_message.SetParam(row.addMoves);
        }
        // Counts valid boosters only, so a skipped entry leaves no gap: with valid, invalid,
        // valid, the last one takes icon 1 and labels 2 and 3.
        int k = 0;
        foreach (GameContinueBoosterItem item in row.boosterItem)
        {
            if (!item.isValid)
                continue;
            if (k < m_itemIcons.Count)
                m_itemIcons[k].spriteName = item.spriteName;
            // A single booster shows its icon alone; a count of 3 shows as "x3".
            bool showCount = item.itemCount != 1;
            string count = "x" + item.itemCount.ToString(CultureInfo.InvariantCulture);
            for (int j = 2 * k; j <= 2 * k + 1 && j < m_itemCounts.Count; j++)
            {
                m_itemCounts[j].SceneObject.SetActive(showCount);
                if (showCount)
                    m_itemCounts[j].text = count;
            }
            k++;
        }
    }
}
