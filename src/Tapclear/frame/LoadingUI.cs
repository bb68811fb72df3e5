using System.Collections;
using System.Numerics;
using Tapclear.Engine;

namespace Tapclear.Frame;

/// <summary>
/// A stepped turning indicator: every <see cref="m_rotationTime"/> seconds its centre turns by
/// <see cref="m_angleRotZ"/> degrees about the view axis. A restart is requested with <see cref="m_showPlay"/> and
/// happens late in the frame of the request.
/// </summary>
public sealed class LoadingUI : Component
{
    public const float DefaultRotationTime = 0.5f;

    public SceneObject? m_goCenter;
    /// <summary>Seconds per step; 0 means <see cref="DefaultRotationTime"/>.</summary>
    public float m_rotationTime;
    public float m_angleRotZ;
    public bool m_showPlay;

    private Coroutine? m_coRotation;

    public void Init() => m_showPlay = true;

    protected override void LateUpdate()
    {
        if (!m_showPlay)
            return;
        if (m_coRotation != null)
            StopCoroutine(m_coRotation);
        m_coRotation = StartCoroutine(CoUpdateRotation());
        m_showPlay = false;
    }

    private IEnumerator CoUpdateRotation()
    {
        if (m_goCenter == null)
            yield break;
        Transform centre = m_goCenter.Transform;
        Vector3 euler = centre.LocalEulerAngles;
        if (m_rotationTime == 0f)
            m_rotationTime = DefaultRotationTime;
        float next = GameClock.Time + m_rotationTime;
        while (true)
        {
            if (GameClock.Time >= next)
            {
                euler.Z += m_angleRotZ;
                centre.LocalEulerAngles = euler;
                next += m_rotationTime;
            }
            yield return null;
        }
    }
}
