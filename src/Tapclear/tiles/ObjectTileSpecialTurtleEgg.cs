/*
 * Picks the egg's crack sprite from the hits it has taken and launches the hatchling's flight to
 * the counter. Init reads the sprite base name and full duration from the egg's table row, and
 * UpdateIcon combines them with the current duration, after Init, each hit and a restore. Which
 * hits count is decided by the base class, whose memory Init clears.
 */
using System.Globalization;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Effects;
using Tapclear.Engine;

namespace Tapclear.Tiles;

/// <summary>A turtle egg that cracks a little more at each hit; when it counts for a mission the baby turtle runs to the counter.</summary>
public class ObjectTileSpecialTurtleEgg : ObjectTileSpecialSingleDamage
{
    public TweenController? m_goTweenDamagedAni;
    /// <summary>The stage sprites' base name (the whole egg's name without its zeros).</summary>
    public string m_spriteName = string.Empty;
    /// <summary>
    /// Duration of an untouched egg, from the table row; the crack stage is counted down from it.
    /// </summary>
    public int m_duraionMax;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        // The name is kept between calls, so the table is read once. After a failed lookup it
        // stays empty: UpdateIcon then does nothing and the next Init tries again.
        if (m_spriteName.Length == 0)
        {
            CSVObjectTileInfo? csv = CSVManager.Inst.GetTileInfo((int)CSVObjectTileInfo.Type.SpecialTurtleEgg);
            if (csv == null)
                Debug.LogError("[ ObjectTileSpecialTurtleEgg ] : null == csv ");
            else
            {
                // Removes every zero in the name, not just trailing ones, so the base name itself
                // must not need any.
                m_spriteName = csv.spriteName.Replace("0", string.Empty, StringComparison.Ordinal);
                m_duraionMax = csv.duration;
            }
        }
        base.Init(pos, layerIdx, parent);
        UpdateResetDamagedObject();
        // Ends any hit tween first, then clears the rotation, so a reused egg starts upright.
        m_goTweenDamagedAni?.SetEndOpenAnim();
        if (m_goIcon != null)
            m_goIcon.Transform.LocalRotation = Quaternion.Identity;
        UpdateIcon();
    }

    public void UpdateIcon()
    {
        // At zero duration the last cracked sprite stays.
        if (m_duration.Data <= 0 || m_goIcon == null || m_spriteName.Length == 0)
            return;
        // The stage is the number of hits taken, in two digits: with a maximum of 3, duration 3
        // gives 00 and duration 1 gives 02. A duration above the maximum also gives 00.
        m_goIcon.spriteName = string.Format(CultureInfo.InvariantCulture, "{0}{1:D2}", m_spriteName, Math.Max(m_duraionMax - m_duration.Data, 0));
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        UpdateIcon();
        PlayEffectAt(GameValue.EffectType.TileTurtleEggPartDestroy, Transform.Position);
        // The last hit still gets the effect and the sound, but not the tween.
        if (m_duration.Data > 0)
            m_goTweenDamagedAni?.PlayTweenOpenAnim();
        BoardServices.PlaySound(CSVSoundInfo.Key.TurtleEggDamage);
    }

    /// <summary>The hatchling runs from the egg's cell to the counter.</summary>
    public override ObjectEvent? ShowMissionAni(SceneObject? target, IEventEnd? targetEnd, Transform? parent)
    {
        CSVObjectEventInfo? row = CSVManager.Inst.GetEventInfo((int)CSVObjectEventInfo.Type.MissionArrowTurtleEgg);
        if (row == null || ObjectPool.Inst?.GetObject(ObjectPool.Type.Event, row, parent) is not ObjectEventMissionTurtleEgg flight)
        {
            Debug.LogError("[ObjectTileSpecialTurtleEgg] ShowMissionAni : no flight event");
            return base.ShowMissionAni(target, targetEnd, parent);
        }
        Transform? p = Transform.Parent;
        // The start is worked out in the parent's space with m_initPos added, then converted to
        // world space; without a parent the local value serves as the world position.
        Vector3 local = Transform.LocalPosition + m_initPos;
        Vector3 from = p != null ? p.TransformPoint(local) : local;
        from.Z = 0f;
        Vector3 to = target?.Transform.Position ?? from;
        flight.Init(currSpriteName, from, to, targetEnd, m_parent);
        BoardServices.PlaySound(CSVSoundInfo.Key.TumbioDestroy);
        ObjectPool.Inst.UpdatePanel(ObjectPool.Type.Event, -1);
        return flight;
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        // Redraws the crack stage from the restored duration.
        UpdateIcon();
    }
}
