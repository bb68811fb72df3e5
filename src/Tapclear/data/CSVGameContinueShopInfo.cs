/*
 * Holds one continue offer: a coded price, text key and extra moves, plus a fixed set of booster
 * entries that the table loader fills in place.
 */
using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>An offer to continue a level that ran out of moves (table "GameContinueShop").</summary>
public class CSVGameContinueShopInfo
{
    /// <summary>
    /// Must equal the number of entries created in m_boosterItem, because the loader uses it as the
    /// bound when it indexes that array.
    /// </summary>
    public const int BoosterItemCount = 3;

    private readonly SecInt m_key = new();
    private readonly SecInt m_price = new();
    private readonly SecInt m_stringKey = new();
    private readonly SecInt m_addMoves = new();
    private readonly GameContinueBoosterItem[] m_boosterItem =
        { new GameContinueBoosterItem(), new GameContinueBoosterItem(), new GameContinueBoosterItem() };

    public int key { get => m_key.Data; set => m_key.Data = value; }
    public int price { get => m_price.Data; set => m_price.Data = value; }
    public int stringKey { get => m_stringKey.Data; set => m_stringKey.Data = value; }
    public int addMoves { get => m_addMoves.Data; set => m_addMoves.Data = value; }
    public GameContinueBoosterItem[] boosterItem => m_boosterItem;
}
