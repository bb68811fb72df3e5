using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Frame;

namespace Tapclear.Play;

/// <summary>The level's background: the episode's picture, its effect and the three figures behind the board.</summary>
public sealed partial class GameStage
{
    public enum BgAniType
    {
        Character = 0,
        Tumbo = 1,
        BG = 2,
        Max = 3,
    }

    public GameBgAni?[] m_goBgAni = [];
    public Transform? m_parentBgAni;
    public SceneObject? m_goBgAniDepthObject;
    public TweenController? m_goCharMoveIn;
    public TweenController? m_goCharMoveOut;

    private EffectParticle? m_ingameBgAniEffect;
    private Action? m_callbackEndCharMove;

    public GameBgAni? GetBgAni(BgAniType type) =>
        (int)type >= 0 && (int)type < m_goBgAni.Length ? m_goBgAni[(int)type] : null;

    /// <summary>The episode's background picture, the figures' first clips and the background effect.</summary>
    private void InitGameBg()
    {
        if (m_goGameBg != null && m_csvEpisode != null)
        {
            Atlas?[] atlases = AtlasManager.Inst?.goEpisodeGameBg ?? [];
            int idx = m_csvEpisode.gameBgAtlasIdx;
            Atlas? atlas = idx >= 0 && idx < atlases.Length ? atlases[idx] : null;
            if (atlas != null)
                m_goGameBg.atlas = atlas;
            m_goGameBg.spriteName = m_csvEpisode.gameBgSpriteName;
        }

        foreach (GameBgAni? ani in m_goBgAni)
        {
            if (ani == null)
                continue;
            ani.Init();
            ani.PlayRandom();
        }

        if (m_ingameBgAniEffect != null)
        {
            m_ingameBgAniEffect.Stop();
            m_ingameBgAniEffect.SceneObject.SetActive(false);
            m_ingameBgAniEffect = null;
        }
        if (m_parentBgAni != null && EffectManager.Inst != null)
        {
            m_ingameBgAniEffect = EffectManager.Inst.PlayEffectWithDepthObject(GameValue.EffectType.UIGameBgAni, m_goBgAniDepthObject,
                RenderQueueModifier.renderType.front, m_parentBgAni.Position, m_parentBgAni, 1f);
        }
    }

    /// <summary>
    /// The character stands aside on a level with a tutorial (the tutorial's figures slide in in its place) and
    /// stands in place otherwise.
    /// </summary>
    private void InitBgAni()
    {
        // The animation reset last gives the pose: the start of the slide-in (aside) or of the slide-out (in place).
        if (m_csvLevel != null && LevelServices.tutorial.IsExistTutorialGameStage(m_csvLevel.levelNum))
        {
            m_goCharMoveOut?.ResetTweenOpenAnim();
            m_goCharMoveIn?.ResetTweenOpenAnim();
            m_goCharMoveIn?.SetZeroTimeOpenAnim();
        }
        else
        {
            m_goCharMoveIn?.ResetTweenOpenAnim();
            m_goCharMoveOut?.ResetTweenOpenAnim();
            m_goCharMoveOut?.SetZeroTimeOpenAnim();
        }
        BgAnimationPlay(GameBgAni.AnimationStateType.Idle);
    }

    public void BgAnimationPlay(GameBgAni.AnimationStateType type)
    {
        GetBgAni(BgAniType.Character)?.PlayAnimationStateType(type);
        GetBgAni(BgAniType.Tumbo)?.PlayAnimationStateType(type);
    }

    public void BgAnimationSetBoringTime()
    {
        GetBgAni(BgAniType.Character)?.SetBoringTime();
        GetBgAni(BgAniType.Tumbo)?.SetBoringTime();
    }

    /// <summary>Called by the board after every tap, with the moves left.</summary>
    public void BgAnimationOnInputByUser(int leftMoves)
    {
        GetBgAni(BgAniType.Character)?.OnInputByUser(leftMoves);
        GetBgAni(BgAniType.Tumbo)?.OnInputByUser(leftMoves);
    }

    /// <summary>The character slides back in; the callback runs once the slide has ended.</summary>
    public void SetCharMoveIn(Action callback)
    {
        if (m_callbackEndCharMove != null)
            Debug.LogError("[GameStage] Error SetCharMoveIn, a callback is still waiting");
        m_callbackEndCharMove = callback;
        BgAnimationPlay(GameBgAni.AnimationStateType.Idle);
        if (m_goCharMoveIn == null)
        {
            OnCallbackEndTweenMoveIn();
            return;
        }
        m_goCharMoveIn.ResetTweenOpenAnim();
        m_goCharMoveIn.PlayTweenOpenAnim();
    }

    /// <summary>The end of the character's slide-in (bound on the template).</summary>
    public void OnCallbackEndTweenMoveIn()
    {
        if (m_callbackEndCharMove == null)
        {
            Debug.LogError("[GameStage] Error OnCallbackEndTweenMoveIn, no callback");
            return;
        }
        Action callback = m_callbackEndCharMove;
        m_callbackEndCharMove = null;
        callback();
    }
}
