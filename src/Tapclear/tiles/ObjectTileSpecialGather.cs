using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;

namespace Tapclear.Tiles;

/// <summary>
/// Base of the tiles charged by dying normal tiles of their colour. The capacity counts the charges the tile
/// still takes: each dispatched flight lowers it, each landing resets it to the hit points left.
/// </summary>
public class ObjectTileSpecialGather : ObjectTileSpecial, IObjectTileSpecialGather, IEventEnd
{
    protected int m_eventDuration;

    public virtual int eventDuration { get => m_eventDuration; set => m_eventDuration = value; }

    public virtual Vector3 eventPos => Transform.Position;

    public virtual void SetEventGather() => m_eventDuration--;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        UpdateIcon();
    }

    public override bool IsEnableDamage() => m_eventDuration > 0 && base.IsEnableDamage();

    public override void SetDamage(GameValue.DamageType type, int damage, GameValue.TileColor color, int sequenceID)
    {
        m_eventDuration = m_duration.Data;
        base.SetDamage(type, damage, color, sequenceID);
        m_eventDuration = m_duration.Data;
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        UpdateIcon();
    }

    public virtual void UpdateIcon()
    {
    }

    public virtual void EndEvent(CSVObjectEventInfo csv, int[] prms)
    {
        if (!m_isObjectOn)
        {
            Debug.LogWarning("EndEvent false == isObjectOn!! ");
            return;
        }
        SetDamage(GameValue.DamageType.Special, 1, color, -1);
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        m_eventDuration = m_duration.Data;
        UpdateIcon();
    }
}
