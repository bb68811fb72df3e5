using System.Globalization;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Tiles;

/// <summary>
/// A tile that steps through a fixed cycle of tile rows, one step at each end of turn. It swaps its own row, so
/// every rule that reads the row (colour, key, sprite, damage, missions) follows the current step.
/// </summary>
public class ObjectTileSpecialChange : ObjectTileSpecial
{
    protected readonly List<int> m_listRotateKey = new();
    protected readonly List<CSVObjectTileInfo> m_listChangeRotate = new();
    protected int m_rotateIndex;
    protected bool m_isDropTile;

    /// <summary>Set when the tile was released from a column queue above the board; cleared at every step.</summary>
    public bool isDropTile
    {
        get => m_isDropTile;
        set => m_isDropTile = value;
    }

    public int rotateIndex => m_rotateIndex;
    public IReadOnlyList<CSVObjectTileInfo> listChangeRotate => m_listChangeRotate;

    protected override void Awake()
    {
        base.Awake();
        SetRotateTileKey();
    }

    public virtual void SetRotateTileKey() => InitRotateTileKey(m_listRotateKey.ToArray());

    public virtual void InitRotateTileKey(int[] tileKeys)
    {
        if (tileKeys.Length == 0)
        {
            Debug.LogError("[ ObjectTileSpecialChange ] - InitRotateTileKey : 0 == tileKeys.Length");
            return;
        }
        m_listChangeRotate.Clear();
        foreach (int key in tileKeys)
        {
            CSVObjectTileInfo? row = CSVManager.Inst.GetTileInfo(key);
            if (row == null)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ ObjectTileSpecialChange ] - InitRotateTileKey : not found Key : {0}", key));
                continue;
            }
            m_listChangeRotate.Add(row);
        }
    }

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        InitRotateIndex();
    }

    /// <summary>Points one step before the placed row, so the first step after placement keeps it.</summary>
    public virtual void InitRotateIndex()
    {
        m_isDropTile = false;
        int i = m_csv != null ? m_listChangeRotate.IndexOf(m_csv) : -1;
        m_rotateIndex = i - 1;
        if (m_rotateIndex < 0)
            m_rotateIndex = m_listChangeRotate.Count - 1;
        UpdateIcon();
    }

    public virtual void UpdateChangeTile()
    {
        StepRotate();
        UpdateIcon();
    }

    /// <summary>The step itself: the next entry of the cycle becomes the tile's row.</summary>
    protected void StepRotate()
    {
        m_isDropTile = false;
        m_rotateIndex++;
        if (m_rotateIndex >= m_listChangeRotate.Count)
            m_rotateIndex = 0;
        if (m_listChangeRotate.Count > 0)
            ChangeRowInPlace(m_listChangeRotate[m_rotateIndex]);
    }

    public virtual void UpdateIcon()
    {
        if (m_goIcon != null && m_csv != null)
            m_goIcon.spriteName = m_csv.spriteName;
    }

    public override void SaveToTileData(BackupTileData data)
    {
        base.SaveToTileData(data);
        data.param.Clear();
        data.param.Add(m_rotateIndex);
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        if (data.param.Count > 0)
        {
            int index = (int)data.param[0];
            // A saved step outside the cycle (a changed table) keeps the saved row rather than indexing past the list.
            if (index < 0 || index >= m_listChangeRotate.Count)
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ ObjectTileSpecialChange ] - LoadFromTileData : index {0} outside the cycle of {1}",
                    index, m_listChangeRotate.Count));
                UpdateIcon();
                return;
            }
            m_rotateIndex = index;
        }
        if (m_rotateIndex >= 0 && m_rotateIndex < m_listChangeRotate.Count)
            ChangeRowInPlace(m_listChangeRotate[m_rotateIndex]);
        UpdateIcon();
    }
}
