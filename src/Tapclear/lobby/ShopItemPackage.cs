/*
 * Fills a package row from the contents table of its product. Init copies the contents into
 * m_csvList, SortContents splits them into m_csvConsume, m_csvCoin and m_csvHeart, and
 * InitComponents and InitCoinAndHeart then show those three, so the order of the calls matters.
 * ShopList.Layout calls Init again each time it lays out a row that can still be bought, so the
 * steps clear or overwrite what an earlier run left, while the content rows in the grid are made
 * once and reused.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Lobby;

/// <summary>
/// A package row: its picture, badge, up to seven boosters and in-level items in a grid, the coins and the
/// unlimited hearts it holds, and a sparkle over the picture that plays from the start at every set-up.
/// </summary>
public sealed class ShopItemPackage : ShopItem
{
    /// <summary>
    /// The number of content rows made for the grid. InitComponents loops over rows, not contents,
    /// so an eighth booster or item would get no row and no log entry.
    /// </summary>
    public const int ComponentMax = 7;
    public const string KeySale = "324";
    public const string KeyBest = "326";
    public const string KeyPopular = "327";

    public SceneObject? m_goIconParent;
    public UISprite? m_goIcon;
    public SceneObject? m_goMark;
    public UILabel? m_goMarkText;
    public UIGrid? m_goGridComponent;
    /// <summary>The template path of a content row and the parent the rows are made under.</summary>
    public string m_componentTemplate = "";
    /// <summary>
    /// Row i shows m_csvConsume[i]. The list is empty until the first Init fills it.
    /// </summary>
    public List<ShopItemPackageComponentItem> m_component = new();
    public SceneObject? m_goCoin;
    public SceneObject? m_goCoinHeart;
    public UILabel[] m_goCoinCount = [];
    public UILabel[] m_goHeartCount = [];
    public SceneObject? m_goParentEffect;
    public TweenController? m_effect;

    /// <summary>
    /// The row's own copy of the table's list, so clearing it at the next Init leaves the table as
    /// it was.
    /// </summary>
    public readonly List<CSVPackageInfo> m_csvList = new();
    public readonly List<CSVPackageInfo> m_csvConsume = new();
    public CSVPackageInfo? m_csvCoin;
    public CSVPackageInfo? m_csvHeart;

    public override void Init(int index, CSVInAppPurchaseInfo csv, IShopItem parent)
    {
        base.Init(index, csv, parent);
        m_csvList.Clear();
        List<CSVPackageInfo>? contents = CSVManager.Inst.GetPackageInfo(csv.key);
        if (contents != null)
            m_csvList.AddRange(contents);

        if (m_goIconParent != null)
            m_goIconParent.Transform.LocalPosition = new Vector3(csv.posX, csv.posY, 0f);
        if (m_goIcon != null)
        {
            m_goIcon.spriteName = csv.spriteName;
            // Has to follow the new sprite name, because the size is taken from the sprite that is
            // set.
            m_goIcon.MakePixelPerfect();
        }
        InitMark(csv.mark);
        SortContents();
        InitComponents();
        InitCoinAndHeart();
        if (m_effect != null)
        {
            m_effect.SceneObject.SetActive(true);
            m_effect.ResetTweenOpenAnim();
            m_effect.PlayTweenOpenAnim();
        }
    }

    private void InitMark(CSVInAppPurchaseInfo.MarkType mark)
    {
        // Two special results: null means no badge, and the empty text marks a value outside the
        // enum, which is logged below and then treated as no badge.
        string? key = mark switch
        {
            CSVInAppPurchaseInfo.MarkType.None => null,
            CSVInAppPurchaseInfo.MarkType.Sale => KeySale,
            CSVInAppPurchaseInfo.MarkType.Best => KeyBest,
            CSVInAppPurchaseInfo.MarkType.Popular => KeyPopular,
            _ => "",
        };
        if (key == "")
        {
            Debug.LogError("[ShopItemPackage] Invalid MarkType:" + ((int)mark).ToString(CultureInfo.InvariantCulture));
            key = null;
        }
        m_goMark?.SetActive(key != null);
        if (key != null)
            m_goMarkText?.SetKey(key);
    }

    /// <summary>Boosters and in-level items in their display order; the coin and unlimited-hearts contents apart.</summary>
    public void SortContents()
    {
        // Init can run again on the same row, so the results of the last run are dropped first;
        // otherwise the boosters would be listed twice.
        m_csvConsume.Clear();
        m_csvCoin = null;
        m_csvHeart = null;
        foreach (CSVPackageInfo content in m_csvList)
        {
            switch (content.itemCategory)
            {
                case CommonValue.ItemCategory.ConsumeBooster:
                case CommonValue.ItemCategory.ConsumeIngame:
                    m_csvConsume.Add(content);
                    break;
                case CommonValue.ItemCategory.HeartNoLimitTime:
                    // There is one field for hearts and one for coins: with two contents of the
                    // same category, the later one in the table wins.
                    m_csvHeart = content;
                    break;
                case CommonValue.ItemCategory.Coin:
                    m_csvCoin = content;
                    break;
                default:
                    // A content of another category is logged and left out; the rest of the
                    // package is still shown.
                    Debug.LogError("[ShopItemPackage] Error Logic, ItemCategory:" + ((int)content.itemCategory).ToString(CultureInfo.InvariantCulture));
                    break;
            }
        }
        // A stable sort: equal display orders keep the table's order.
        List<CSVPackageInfo> sorted = m_csvConsume.OrderBy(c => c.sorted).ToList();
        // Safe to clear only because ToList has already run the query; a lazy OrderBy would read
        // the emptied list and lose the contents.
        m_csvConsume.Clear();
        m_csvConsume.AddRange(sorted);
    }

    private void InitComponents()
    {
        // Makes the rows on the first run. If the template is missing the list stays empty, so the
        // next Init tries again; a failure part-way keeps the rows made so far.
        if (m_component.Count == 0 && m_goGridComponent != null)
        {
            for (int i = 0; i < ComponentMax; i++)
            {
                ShopItemPackageComponentItem? row = Templates.Instantiate(m_componentTemplate, m_goGridComponent.Transform)?.GetComponent<ShopItemPackageComponentItem>();
                if (row == null)
                {
                    Debug.LogError("[ShopItemPackage] Init : no content template " + m_componentTemplate);
                    break;
                }
                m_component.Add(row);
            }
        }
        for (int i = 0; i < m_component.Count; i++)
        {
            // With 5 contents and 7 rows, rows 0 to 4 are filled and rows 5 and 6 are hidden.
            bool shown = i < m_csvConsume.Count;
            ShopItemPackageComponentItem row = m_component[i];
            row.SceneObject.SetActive(shown);
            if (!shown)
                continue;
            if (row.m_goIcon != null)
                row.m_goIcon.spriteName = m_csvConsume[i].spriteName;
            row.m_goCount?.SetParam(m_csvConsume[i].itemCount);
        }
        // Comes after the loop, once it is settled which rows are active.
        m_goGridComponent?.Reposition();
    }

    private void InitCoinAndHeart()
    {
        if (m_csvCoin != null)
        {
            // Coins alone and coins with hearts are two separate groups, and one of them is shown.
            // The count goes to the labels of both, so whichever is visible is right.
            m_goCoin?.SetActive(m_csvHeart == null);
            m_goCoinHeart?.SetActive(m_csvHeart != null);
            foreach (UILabel label in m_goCoinCount)
                label.SetParam(m_csvCoin.itemCount);
        }
        if (m_csvHeart != null)
        {
            foreach (UILabel label in m_goHeartCount)
                label.SetParam(m_csvHeart.itemCount);
        }
    }
}
