using System.Collections;
using Tapclear.Board;

namespace Tapclear.Tiles;

/// <summary>
/// A shell that heals when the player leaves it alone: a check after a move it was hit in only re-arms it, a
/// check after a quiet move heals it by the row's amount, never above the row's hit points.
/// </summary>
public class ObjectTileSpecialRecovery : ObjectTileSpecialSingleDamage
{
    protected bool m_recoverable;
    protected int m_recovery;

    public int recovery => m_recovery;
    public bool recoverable => m_recoverable;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        if (m_csv == null)
            return;
        m_recovery = m_csv.param00;
        m_recoverable = true;
        UpdateIcon();
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        if (SceneObject.ActiveInHierarchy)
            StartPooledCoroutine(CoUpdateDurationByDamage());
        else
            UpdateIcon();
        m_recoverable = false;
    }

    /// <summary>The board's check after a move: re-arm a shell hit since the last check, else heal it from below.</summary>
    public void UpdateRecoveryDuration(bool forceKeep)
    {
        if (!m_recoverable || forceKeep)
        {
            m_recoverable = true;
            return;
        }
        if (m_csv != null && m_duration.Data < m_csv.duration)
            UpdateDurationByDamage(-Math.Min(m_recovery, m_csv.duration - m_duration.Data));
    }

    /// <summary>The look by hit points; nothing in the base.</summary>
    public virtual void UpdateIcon()
    {
    }

    /// <summary>What plays when the hit points change; the base only refreshes the look.</summary>
    public virtual IEnumerator CoUpdateDurationByDamage()
    {
        UpdateIcon();
        yield break;
    }

    public override void SaveToTileData(BackupTileData data)
    {
        base.SaveToTileData(data);
        data.param.Clear();
        data.param.Add(m_recoverable ? 1f : 0f);
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        if (data.param.Count > 0)
            m_recoverable = data.param[0] == 1f;
    }
}
