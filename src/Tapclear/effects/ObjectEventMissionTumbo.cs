/*
 * Shows one of several figures and plays that figure's rising tween alongside the common flight.
 * Init picks the figure by index and rewinds its tween before the shared Init; CoMove later starts
 * the tween beside the base movement.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Engine;

namespace Tapclear.Effects;

/// <summary>A Tumbo figure flying to the counter: only the collected figure's look shows, and it rises as it moves.</summary>
public class ObjectEventMissionTumbo : ObjectEventMissionElastic
{
    public SceneObject?[] m_goTumbo = Array.Empty<SceneObject?>();
    public TweenController?[] m_goTcUp = Array.Empty<TweenController?>();
    public TweenController? m_goTcUpTarget;

    protected override void OnCreateObject()
    {
        base.OnCreateObject();
        // The arrays are parallel: one index must mean the same figure in both.
        if (m_goTumbo.Length != m_goTcUp.Length)
            Debug.LogError("[ ObjectTileSpecialTumbo ] m_goTumbo.Length != m_goTcUp.Length");
    }

    public void Init(int index, Vector3 worldPosFrom, Vector3 worldPosTo, IEventEnd? target, GameMap? gameMap)
    {
        for (int i = 0; i < m_goTumbo.Length; i++)
            m_goTumbo[i]?.SetActive(i == index);
        // An index of -1 hides the figures above and gives null here, so the flight runs without a
        // rise.
        m_goTcUpTarget = index >= 0 && index < m_goTcUp.Length ? m_goTcUp[index] : null;
        m_goTcUpTarget?.Reset();
        Init(string.Empty, worldPosFrom, worldPosTo, target, gameMap);
    }

    protected override IEnumerator CoMove()
    {
        StartPooledCoroutine(base.CoMove());
        m_goTcUpTarget?.PlayTweenOpenAnim();
        yield break;
    }
}
