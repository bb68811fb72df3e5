using System.Numerics;
using Tapclear.Board;
using Tapclear.Engine;

namespace Tapclear.Effects;

/// <summary>
/// A particle an effect keeps while it runs and puts away itself. A particle that ended on its own went back
/// to the effect manager and may serve someone else by now: the hold then no longer touches it.
/// </summary>
public readonly struct HeldParticle
{
    private readonly EffectParticle? m_particle;
    private readonly float m_start;

    private HeldParticle(EffectParticle? particle)
    {
        m_particle = particle;
        m_start = particle?.m_playStartTime ?? 0f;
    }

    /// <summary>The particle of this hold still plays this hold's playing.</summary>
    public bool isHeld => m_particle != null && m_particle.m_play && m_particle.m_playStartTime == m_start;

    /// <summary>Plays the type through the effect manager (through the board's service when there is none) and holds it.</summary>
    public static HeldParticle Play(GameValue.EffectType type, Vector3 worldPos, Transform? parent, float startSizeScale)
    {
        EffectManager? manager = EffectManager.Inst;
        if (manager == null)
        {
            BoardServices.PlayEffect(type, worldPos, parent, startSizeScale);
            return default;
        }
        return new HeldParticle(manager.PlayEffect(type, worldPos, parent, startSizeScale));
    }

    public void SetStartSizeMultiplier(float scale)
    {
        if (isHeld)
            m_particle!.SetStartSizeMultiplier(scale);
    }

    /// <summary>Stops and hides the held particle; answers an empty hold.</summary>
    public HeldParticle Stop()
    {
        if (isHeld)
        {
            m_particle!.Stop();
            m_particle.SceneObject.SetActive(false);
        }
        return default;
    }
}
