/*
 * Chooses which of four price blocks to show and fills its label. Init keeps the product row and
 * reads the currency code from the store service, then SetUI decides: a non-empty store text wins,
 * otherwise the code picks the table's yen, won or dollar price. Show switches all four blocks
 * together, so a new choice hides the one before it.
 */
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>
/// A product's price: the store's own price text when the store has given one, else the table's price in the
/// store's currency (dollars, won or yen).
/// </summary>
public sealed class PurchasePriceUI : Component
{
    /// <summary>The store's price currency, as the store billing adapter names it.</summary>
    public enum PriceCountryCode
    {
        Invalid = -1,
        USD = 0,
        KRW = 1,
        JPY = 2,
    }

    public SceneObject? m_goPriceDollar;
    public UILabel? m_goPriceDollarPrice;
    public SceneObject? m_goPriceWon;
    public UILabel? m_goPriceWonPrice;
    public SceneObject? m_goPriceJPY;
    public UILabel? m_goPriceJPYPrice;
    public SceneObject? m_goPricePlatform;
    public UILabel? m_goPricePlatformPrice;
    /// <summary>
    /// The currency of the last table price shown; a store text leaves it unchanged.
    /// </summary>
    public PriceCountryCode m_priceCode = PriceCountryCode.Invalid;
    public CSVInAppPurchaseInfo? m_csv;

    public void Init(CSVInAppPurchaseInfo csv)
    {
        m_csv = csv;
        var code = (PriceCountryCode)FrameServices.store.priceCountryCode;
        SetUI(csv.platformPrice, code);
    }

    /// <summary>
    /// Does nothing until Init has stored the row. Without a store text, a code outside the three
    /// currencies, such as Invalid, leaves the blocks as they were.
    /// </summary>
    public void SetUI(string platformPrice, PriceCountryCode code)
    {
        if (m_csv == null)
            return;
        if (!string.IsNullOrEmpty(platformPrice))
        {
            Show(platform: true);
            // This text comes from the store and not from the table, so it is escaped before it
            // goes into the label.
            m_goPricePlatformPrice?.SetParam(UILabel.Escape(platformPrice));
            return;
        }
        switch (code)
        {
            case PriceCountryCode.JPY:
                m_priceCode = code;
                Show(jpy: true);
                m_goPriceJPYPrice?.SetParam(m_csv.priceJpy);
                break;
            case PriceCountryCode.KRW:
                m_priceCode = code;
                Show(won: true);
                m_goPriceWonPrice?.SetParam(m_csv.priceWon);
                break;
            case PriceCountryCode.USD:
                m_priceCode = code;
                Show(dollar: true);
                m_goPriceDollarPrice?.SetParam((decimal)m_csv.priceDollar);
                break;
        }
    }

    private void Show(bool dollar = false, bool won = false, bool jpy = false, bool platform = false)
    {
        m_goPriceDollar?.SetActive(dollar);
        m_goPriceWon?.SetActive(won);
        m_goPriceJPY?.SetActive(jpy);
        m_goPricePlatform?.SetActive(platform);
    }
}
