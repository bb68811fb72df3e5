/*
 * Runs a two-stage candy, where the hit that leaves one hit point swaps the tile's row to the gum
 * and any other hit plays the burst. The row changes at once, but the still icon gives way to an
 * animation group, and the sprite follows only when the coroutine ends. Each path that cuts the
 * animation short goes through one stop method, which puts the still icon back.
 */
using System.Collections;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;

namespace Tapclear.Tiles;

/// <summary>A candy that turns into a gum at its first hit, with a short change animation, and bursts at the next.</summary>
public class ObjectTileSpecialBubbleGum : ObjectTileSpecialSingleDamage
{
    /// <summary>How long the candy takes to turn into the gum.</summary>
    public const float CandyToGumTime = 0.8f;

    public TweenController? m_goTweenControllerBubbleGum;
    public SceneObject? m_goIconGroup;
    public SceneObject? m_goIconAnimationGroup;
    /// <summary>
    /// Non-null only while the change is playing; its normal end and StopCandyToGum both clear it.
    /// </summary>
    protected Coroutine? m_coCandyToGum;

    public override void Init(Vector2Int pos, int layerIdx, GameMap? parent)
    {
        base.Init(pos, layerIdx, parent);
        m_goIconGroup?.SetActive(true);
        m_goIconAnimationGroup?.SetActive(false);
        m_goTweenControllerBubbleGum?.Reset();
        m_goTweenControllerBubbleGum?.SetStartOpenAni();
        UpdateIcon();
    }

    public void UpdateIcon()
    {
        if (m_duration.Data <= 0 || m_goIcon == null || m_csv == null)
            return;
        m_goIcon.spriteName = m_csv.spriteName;
        m_goIcon.MakePixelPerfect();
    }

    public override void UpdateDurationByDamage(int damage)
    {
        base.UpdateDurationByDamage(damage);
        // A hit within the 0.8 seconds of the change must end the old coroutine first, or it would
        // later switch the icon groups under the new effect.
        StopCandyToGum();
        m_goTweenControllerBubbleGum?.Reset();
        GameValue.EffectType effect;
        // With 2 hit points, the first hit leaves 1 and makes the gum, and the second leaves 0 and
        // takes the burst branch.
        if (m_duration.Data == 1)
        {
            ToGumRow();
            BoardServices.PlaySound(CSVSoundInfo.Key.BubbleGumDamage);
            if (SceneObject.ActiveInHierarchy)
                m_coCandyToGum = StartCoroutine(CoAnimationCandyToGum());
            effect = GameValue.EffectType.TileBubbleGumCandyDestroy;
        }
        else
        {
            BoardServices.PlaySound(CSVSoundInfo.Key.BubbleGumDestroy);
            effect = GameValue.EffectType.TileBubbleGumDestroy;
        }
        PlayEffectAt(effect, Transform.Position);
    }

    public IEnumerator CoAnimationCandyToGum()
    {
        m_goIconGroup?.SetActive(false);
        m_goIconAnimationGroup?.SetActive(true);
        m_goTweenControllerBubbleGum?.PlayTweenOpenAnim();
        yield return new WaitForSeconds(CandyToGumTime);
        m_goIconGroup?.SetActive(true);
        m_goIconAnimationGroup?.SetActive(false);
        m_coCandyToGum = null;
        UpdateIcon();
    }

    public override void LoadFromTileData(BackupTileData data)
    {
        base.LoadFromTileData(data);
        // The hit point count decides the look: a piece saved with one left comes back as the gum,
        // without the animation.
        if (m_duration.Data == 1)
            ToGumRow();
        UpdateIcon();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        StopCandyToGum();
    }

    /// <summary>The gum's row; both rows share one template, so the piece goes back to the same pool.</summary>
    private void ToGumRow()
    {
        CSVObjectTileInfo? gum = CSVManager.Inst.GetTileInfo((int)CSVObjectTileInfo.Type.SpecialBubbleGumInside);
        if (gum != null)
            ChangeRowInPlace(gum);
    }

    private void StopCandyToGum()
    {
        if (m_coCandyToGum == null)
            return;
        StopCoroutine(m_coCandyToGum);
        m_coCandyToGum = null;
        m_goIconGroup?.SetActive(true);
        m_goIconAnimationGroup?.SetActive(false);
    }
}
