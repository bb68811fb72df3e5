using System.Globalization;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Board;

/// <summary>
/// A board object that sits in a cell of a layer and draws at a depth given by its layer and row:
/// layer band x 1000 + the widget's base depth + 20 per line type + 40 x (9 - row), where the row counts
/// as -1 for a unit drawn above its whole layer.
/// </summary>
public class ObjectMapUnit : ObjectBase
{
    public enum DepthLayerType { Default = 0, Add = 1, Max = 2 }

    public enum DepthLineType { Default = 0, Add = 1, Max = 2 }

    public const int DepthPerRow = 40;
    public const int DepthPerLineType = 20;

    protected GameMap? m_parent;
    protected Vector2Int m_pos;
    protected int m_layerIdx;
    protected DepthLayerType m_depthLayerType = DepthLayerType.Default;
    protected DepthLineType m_depthLineType = DepthLineType.Default;
    protected Transform? m_trans;
    protected readonly List<UIWidget> m_goUIDepth = new();
    protected readonly List<int> m_goUIDepthValue = new();
    protected bool m_isDepthTopInLayer;

    public GameMap? parent => m_parent;
    public Vector2Int pos => m_pos;
    public int layerIdx => m_layerIdx;
    public bool isDepthTopInLayer => m_isDepthTopInLayer;

    /// <summary>The layer whose depth band the unit draws in; kinds may answer another band.</summary>
    public virtual int layerDepthIdx => m_layerIdx;

    /// <summary>The current depth of the first widget, 0 without widgets.</summary>
    public int depth => m_goUIDepth.Count > 0 ? m_goUIDepth[0].depth : 0;

    public virtual void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        m_parent = parent;
        m_isDepthTopInLayer = false;
        m_layerIdx = layerIdx;
        m_depthLayerType = DepthLayerType.Default;
        m_depthLineType = DepthLineType.Default;
        m_trans = Transform;
        LoadUIDepth();
        SetPos(pos);
    }

    /// <summary>Reads every widget of the hierarchy (inactive ones too) with its template depth, once per object.</summary>
    public void LoadUIDepth()
    {
        if (m_goUIDepth.Count > 0)
            return;
        foreach (UIWidget w in SceneObject.GetComponentsInChildren<UIWidget>(true))
        {
            m_goUIDepth.Add(w);
            m_goUIDepthValue.Add(w.depth);
            if (w.depth < 0 || (w.depth >= DepthPerLineType && w.depth <= 180))
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ObjectMapUnit] Check Depth Value:{0}/{1}, {2}",
                    w.depth, DepthPerLineType, w.Name));
            }
        }
    }

    /// <summary>Stores the cell and sets every widget's depth for it.</summary>
    public virtual void SetPos(Vector2Int pos)
    {
        m_pos = pos;
        int row = (m_isDepthTopInLayer || m_depthLayerType == DepthLayerType.Add) ? -1 : pos.y;
        ApplyDepth(layerDepthIdx, row);
    }

    /// <summary>Stores the cell without touching any depth.</summary>
    public void SetPosJust(Vector2Int pos)
    {
        m_pos = pos;
    }

    /// <summary>Applies the depth of the given cell's row without storing the cell (uses the layer index itself).</summary>
    public void SetDepth(Vector2Int pos)
    {
        int row = (m_isDepthTopInLayer || m_depthLayerType == DepthLayerType.Add) ? -1 : pos.y;
        ApplyDepth(m_layerIdx, row);
    }

    public void SetDepthTopInLayer(bool isTop)
    {
        m_isDepthTopInLayer = isTop;
        SetPos(m_pos);
    }

    /// <summary>The depth rule for one widget.</summary>
    public static int GetDepth(int layerBand, int baseDepth, DepthLineType lineType, int row) =>
        layerBand * GameValue.Map_DepthPerLayer + baseDepth + (int)lineType * DepthPerLineType
        + (GameValue.Tile_CountY - row) * DepthPerRow;

    private void ApplyDepth(int layerBand, int row)
    {
        for (int i = 0; i < m_goUIDepth.Count; i++)
            m_goUIDepth[i].depth = GetDepth(layerBand, m_goUIDepthValue[i], m_depthLineType, row);
    }
}
