using System.Collections;
using System.Globalization;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>The pearl of a giant clam flying to the counter, carrying the clam's burst along.</summary>
public class ObjectEventMissionGiantclam : ObjectEventMissionElastic
{
    /// <summary>Where the carried burst sits above the pop-out object.</summary>
    public static readonly Vector3 ParticleOffset = new(0f, 57f, 0f);
    /// <summary>The pop-out of a flight that carries a burst: practically at once.</summary>
    public const float ParticlePopOutTime = 0.001f;

    public EffectParticle? m_effectParticle;

    private TweenScale? m_templateScaleCreate;
    private TweenPosition? m_templatePostionCreate;

    protected override void OnCreateObject()
    {
        base.OnCreateObject();
        m_templateScaleCreate = m_goTweenScaleCreate;
        m_templatePostionCreate = m_goTweenPostionCreate;
    }

    public override void Init(string spriteName, Vector3 worldPosFrom, Vector3 worldPosTo, IEventEnd? target, GameMap? gameMap)
    {
        createDuration = m_goTweenPostionCreate?.duration ?? 0f;
        base.Init(spriteName, worldPosFrom, worldPosTo, target, gameMap);
        BoardServices.PlaySound(CSVSoundInfo.Key.ClownFishCreate);
    }

    /// <summary>The clam's form: adopts the burst it has just started, then the common flight.</summary>
    public void Init(string spriteName, EffectParticle? effectParticle, Vector3 worldPosFrom, Vector3 worldPosTo, IEventEnd? target, GameMap? gameMap)
    {
        if (m_effectParticle != null)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[ObjectEventMissionGiantclam] effectPartciel != null name:{0}",
                m_effectParticle.SceneObject.Name));
            ReleaseParticle();
        }
        if (effectParticle != null)
        {
            m_effectParticle = effectParticle;
            SceneObject holder = m_goTweenCreate?.SceneObject ?? SceneObject;
            effectParticle.Transform.SetParent(holder.Transform, false);
            effectParticle.Transform.LocalPosition = ParticleOffset;
            m_goTweenScaleCreate = TweenScale.Begin(effectParticle.SceneObject, ParticlePopOutTime, Vector3.One);
            m_goTweenPostionCreate = TweenPosition.Begin(effectParticle.SceneObject, ParticlePopOutTime, ParticleOffset);
        }
        Init(spriteName, worldPosFrom, worldPosTo, target, gameMap);
    }

    protected override IEnumerator CoCreate(float createTime) => CoCreatePopOut(createTime);

    public override void OnCallbackPosEnd()
    {
        ReleaseParticle();
        base.OnCallbackPosEnd();
    }

    /// <summary>A flight given back early (a level reset) lets its burst go as well.</summary>
    public override void ReturnObject()
    {
        ReleaseParticle();
        base.ReturnObject();
    }

    /// <summary>Stops the carried burst (it goes back to its pool) and puts the template's pop-out back.</summary>
    private void ReleaseParticle()
    {
        EffectParticle? held = m_effectParticle;
        m_effectParticle = null;
        m_goTweenScaleCreate = m_templateScaleCreate;
        m_goTweenPostionCreate = m_templatePostionCreate;
        // A burst that ended on its own has gone back to its pool already and may be playing for someone else.
        if (held == null || held.Transform.Parent != (m_goTweenCreate?.SceneObject ?? SceneObject).Transform || !held.m_play)
            return;
        if (held.SceneObject.GetComponent<TweenScale>() is { } s)
            s.enabled = false;
        if (held.SceneObject.GetComponent<TweenPosition>() is { } p)
            p.enabled = false;
        held.Stop();
    }
}
