/*
 * Shows the remaining duration as that many active child sprites and turns each loss of duration
 * into effects, a sound and, while some is left, a board event. UpdateDurationByDamage calls the
 * base first, then compares the new duration with the sprites still active, so the sprites
 * themselves record what was shown before the hit. Init and LoadFromTileData both finish with
 * UpdateIcon to bring the sprites in line with the duration.
 */
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine.UI;

namespace Tapclear.Tiles;

/// <summary>
/// A bed of small starfish, one per hit point: each hit sends one away and counts it for the mission; the last
/// one takes the bed with it.
/// </summary>
public class ObjectTileSpecialStarfish : ObjectTileSpecial
{
    public UISprite[] m_go_childStarfish = [];
    public UISprite[] m_go_childStarfishShadow = [];
    public TweenController? m_goTweenControllerDamaged;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        UpdateIcon();
    }

    public override void SetPos(Vector2Int pos)
    {
        base.SetPos(pos);
        // Shadows go between the face and the starfish: a face depth of 10 gives 11 and 12.
        // Without an icon the face counts as 0.
        int face = m_goIcon?.depth ?? 0;
        foreach (UISprite s in m_go_childStarfish)
            s.depth = face + 2;
        foreach (UISprite s in m_go_childStarfishShadow)
            s.depth = face + 1;
    }

    public void UpdateIcon()
    {
        // At zero the sprites keep their state; this method does not hide the last starfish.
        if (m_duration.Data <= 0)
            return;
        for (int i = 0; i < m_go_childStarfish.Length; i++)
        {
            bool show = i < m_duration.Data;
            m_go_childStarfish[i].SceneObject.SetActive(show);
            if (i < m_go_childStarfishShadow.Length)
                m_go_childStarfishShadow[i].SceneObject.SetActive(show);
        }
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        // Has to run before UpdateIcon hides these sprites, since only active ones play the
        // effect. A drop from 5 to 3 bursts indexes 3 and 4.
        for (int i = m_duration.Data; i < m_go_childStarfish.Length; i++)
        {
            if (m_go_childStarfish[i].SceneObject.ActiveSelf)
                PlayEffectAt(GameValue.EffectType.TileStarfishChildDestroy, m_go_childStarfish[i].Transform.Position);
        }
        UpdateIcon();
        if (m_duration.Data == 0)
        {
            Engine.Transform? holder = m_goIcon?.Transform.Parent;
            PlayEffectAt(GameValue.EffectType.TileStarfishDestroy, holder?.Position ?? Transform.Position);
            BoardServices.PlaySound(CSVSoundInfo.Key.StarFishDestroy);
        }
        else
        {
            m_parent?.AddEvent(GameValue.GameEventType.SpecialDamage, this, 0);
            m_goTweenControllerDamaged?.PlayTweenOpenAnim();
            BoardServices.PlaySound(CSVSoundInfo.Key.StarFishDamage);
        }
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        // The restored duration can differ from the one Init drew.
        UpdateIcon();
    }
}
