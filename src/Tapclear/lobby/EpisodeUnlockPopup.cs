/*
 * Fills the announcement from the episode table and runs its timed sequence. Init finds the
 * episode by the param's number, sets the labels and thumbnail, then starts CoUpdateTween, which
 * plays the lock, the burst and the reveal in turn and closes the popup. The two share
 * m_coUpdateTween, the handle of the running sequence.
 */
using System.Collections;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Frame;

namespace Tapclear.Lobby;

/// <summary>
/// Announces a newly reached episode: the lock on its thumbnail opens, a burst plays and the name is revealed;
/// after 4 s the popup closes by itself. Taps beside the window do not close it.
/// </summary>
public sealed class EpisodeUnlockPopup : Popup
{
    /// <summary>
    /// Waited three times, so with RevealWait the popup stays 3 * 0.5 + 2.5 = 4 s.
    /// </summary>
    public const float StepWait = 0.5f;
    public const float RevealWait = 2.5f;

    public UILabel? m_goEpisodeNum;
    public UILabel[] m_goEpisodeName = [];
    public UISprite? m_goIcon;
    public TweenController[] m_goTween = [];
    public TweenController? m_goEffect;
    public TweenController? m_goTweenLock;

    private Coroutine? m_coUpdateTween;

    public override void Init(int panelDepth, PopupParam param)
    {
        base.Init(panelDepth, param);
        // A param of another type gives episode 0. When the lookup finds nothing, the labels stay
        // as they were, yet the sequence still runs and closes the popup.
        int episodeNum = param is EpisodeUnlockParam unlock ? unlock.episodeNum : 0;
        CSVEpisodeInfo? csv = CSVManager.Inst.GetEpisode(episodeNum);
        if (csv == null)
            Debug.LogError("[EpisodeUnlockPopup] Init : no episode " + episodeNum);
        else
        {
            m_goEpisodeNum?.SetParam(csv.key);
            foreach (UILabel name in m_goEpisodeName)
                name.SetKey(csv.nameKey);
            EpisodeInfoItem.SetThumbnail(m_goIcon, csv);
        }
        SoundManager.Inst?.PlaySfx(CSVSoundInfo.Key.EpisodeUnlock);
        // A repeated Init stops the earlier run, which would otherwise drive the same tweens and
        // close the popup early.
        if (m_coUpdateTween != null)
            StopCoroutine(m_coUpdateTween);
        m_coUpdateTween = StartCoroutine(CoUpdateTween());
    }

    private IEnumerator CoUpdateTween()
    {
        m_goTweenLock?.SetStartOpenAni();
        foreach (TweenController t in m_goTween)
            t.SetStartOpenAni();
        m_goEffect?.SceneObject.SetActive(false);
        yield return new WaitForSeconds(StepWait);

        m_goTweenLock?.PlayTweenOpenAnim();
        yield return new WaitForSeconds(StepWait);

        if (m_goEffect != null)
        {
            m_goEffect.SceneObject.SetActive(true);
            m_goEffect.ResetTweenOpenAnim();
            m_goEffect.PlayTweenOpenAnim();
        }
        yield return new WaitForSeconds(StepWait);

        foreach (TweenController t in m_goTween)
            t.PlayTweenOpenAnim();
        yield return new WaitForSeconds(RevealWait);

        // Cleared before closing, so a later Init does not try to stop a finished run.
        m_coUpdateTween = null;
        m_return = (int)Return.None;
        ClosePopup();
    }

    /// <summary>Taps beside the window do not close the announcement.</summary>
    public override void OnClickedEmptySpace()
    {
    }
}
