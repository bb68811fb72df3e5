using System.Collections;
using Tapclear.Engine;

namespace Tapclear.Core;

/// <summary>Calls back once, with a stored value, after a delay in game time.</summary>
public class WaitAndCallback : Component
{
    private float m_time;
    private float m_volume;
    private Action<float>? m_onCallback;
    private Coroutine? m_coWait;

    /// <summary>Stores the values, stops a running wait and starts a new one of <paramref name="time"/> seconds.</summary>
    public void SetCallback(float time, float volume, Action<float>? callback)
    {
        m_time = time;
        m_volume = volume;
        m_onCallback = callback;
        if (m_coWait != null)
        {
            StopCoroutine(m_coWait);
            m_coWait = null;
        }
        m_coWait = StartCoroutine(CoWait());
    }

    private IEnumerator CoWait()
    {
        yield return new WaitForSeconds(m_time);
        m_coWait = null;
        m_onCallback?.Invoke(m_volume);
    }
}
