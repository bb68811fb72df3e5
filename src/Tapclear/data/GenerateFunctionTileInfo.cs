/*
 * Stores a tile kind with three integer weights for one level. Both constructors and
 * InitializeValue go through Init, which writes the kind and all weights together, and Clone
 * builds a separate record from the current values.
 */
using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>Base of a level's per-kind function rows: the special tile kind the row configures.</summary>
public class FunctionTileInfo
{
    private readonly SecInt m_key = new();

    public int key { get => m_key.Data; set => m_key.Data = value; }
}

/// <summary>The water gun's aiming weights of a level.</summary>
public class GenerateFunctionTileInfo : FunctionTileInfo
{
    private readonly SecInt m_normalProportion = new();
    private readonly SecInt m_matchProportion = new();
    private readonly SecInt m_boosterProportion = new();

    public GenerateFunctionTileInfo()
    {
        // A record made without arguments starts with usable weights instead of zeros, which
        // IsVaild would reject.
        InitializeValue();
    }

    public GenerateFunctionTileInfo(int type, int normal, int match, int booster)
    {
        Init(type, normal, match, booster);
    }

    /// <summary>
    /// Another name for the base key, not a second value: setting either changes both.
    /// </summary>
    public int subType { get => key; set => key = value; }
    public int normalProportion { get => m_normalProportion.Data; set => m_normalProportion.Data = value; }
    public int matchProportion { get => m_matchProportion.Data; set => m_matchProportion.Data = value; }
    public int boosterProportion { get => m_boosterProportion.Data; set => m_boosterProportion.Data = value; }

    public void Init(int type, int normal, int match, int booster)
    {
        subType = type;
        normalProportion = normal;
        matchProportion = match;
        boosterProportion = booster;
    }

    /// <summary>
    /// Kind 0 with weights 40, 50 and 10, which add up to 100.
    /// </summary>
    public void InitializeValue() => Init(0, 40, 50, 10);

    /// <summary>
    /// One weight of zero or less is enough to fail: 40, 50, 0 is rejected. Neither the kind nor
    /// the sum is checked.
    /// </summary>
    public bool IsVaild() => normalProportion > 0 && matchProportion > 0 && boosterProportion > 0;

    /// <summary>A new record with the same kind and weights.</summary>
    public GenerateFunctionTileInfo Clone() => new(subType, normalProportion, matchProportion, boosterProportion);
}
