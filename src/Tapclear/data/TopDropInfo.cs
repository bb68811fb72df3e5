using System.Globalization;
using Tapclear.Core;

namespace Tapclear.Data;

/// <summary>A special tile that may fall into the board, with its weight in points out of 100.</summary>
public class TopDropSpecialProb
{
    private readonly SecInt m_tileKey = new();
    private readonly SecInt m_prob = new();

    public int tileKey { get => m_tileKey.Data; set => m_tileKey.Data = value; }
    public int prob { get => m_prob.Data; set => m_prob.Data = value; }
}

/// <summary>The fixed drops of one board column: which tile falls and how many more of it come.</summary>
public class DropTileInfo
{
    private readonly SecInt m_tileKey = new();
    private readonly SecInt m_leftCount = new();

    public int tileKey { get => m_tileKey.Data; set => m_tileKey.Data = value; }
    public int leftCount { get => m_leftCount.Data; set => m_leftCount.Data = value; }

    public void Init(DropTileInfo other)
    {
        tileKey = other.tileKey;
        leftCount = other.leftCount;
    }
}

/// <summary>The drop rules of a level: the normal colours that fall, the special drops and the per-column drops.</summary>
public class TopDropInfo
{
    public const int ColumnCount = 9;

    public readonly List<SecInt> m_normalColor = new();
    public readonly List<TopDropSpecialProb> m_special = new();
    public readonly DropTileInfo[] m_columnInfo = new DropTileInfo[ColumnCount];
    private SecInt[]? m_prob;

    public TopDropInfo()
    {
        for (int i = 0; i < ColumnCount; i++)
            m_columnInfo[i] = new DropTileInfo();
    }

    public List<SecInt> normalColor => m_normalColor;
    public List<TopDropSpecialProb> special => m_special;
    public DropTileInfo[] columnInfo => m_columnInfo;

    /// <summary>One weight per special drop in order, then the weight of the normal tiles (built on first read).</summary>
    public SecInt[] prob => m_prob ??= InitProb();

    private SecInt[] InitProb()
    {
        var result = new SecInt[m_special.Count + 1];
        int sum = 0;
        for (int i = 0; i < m_special.Count; i++)
        {
            result[i] = new SecInt(m_special[i].prob);
            sum += m_special[i].prob;
        }
        int normal = 100 - sum;
        if (normal <= 0)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[CSVLevelInf] InitProb Error Normal Prob <= 0, Special ProbSum:{0}", sum));
            normal = 0;
        }
        result[m_special.Count] = new SecInt(normal);
        return result;
    }
}
