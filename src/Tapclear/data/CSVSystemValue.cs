/*
 * Holds one numeric setting as a key and a float, both kept in Sec wrappers and reached through
 * properties.
 */
using System.Globalization;
using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>A named tuning value (table "SystemValue").</summary>
public class CSVSystemValue
{
    /// <summary>
    /// Explicit numbers with wide gaps between groups; the row's key is a plain int, so looking one
    /// up by name needs a cast.
    /// </summary>
    public enum Key
    {
        BoosterItemOpenLevelNum = 1,
        IngameItemOpenLevelNumHammer = 2,
        IngameItemOpenLevelNumIconBall = 3,
        IngameItemOpenLevelNumAnchor = 4,
        IngameItemOpenLevelNumShuffle = 5,
        GamePointBonus_DiscoxRocket = 1001,
        GamePointBonus_DiscoxBomb = 1002,
        CostCoinByHeartRefill = 2000,
    }

    private readonly SecInt m_key = new();
    private readonly SecFloat m_value = new();

    public int key { get => m_key.Data; set => m_key.Data = value; }
    public float value { get => m_value.Data; set => m_value.Data = value; }

    /// <summary>
    /// Invariant culture keeps the decimal point on every device: key 2000 with value 1.5 gives
    /// "[CSVSystemValue: key=2000, value=1.5]".
    /// </summary>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[CSVSystemValue: key={0}, value={1}]", key, value);
}
