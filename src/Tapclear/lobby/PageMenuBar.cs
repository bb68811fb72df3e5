/*
 * Slides a menu separator to the place set for the side it now belongs to: PageMenu gives bars
 * below the chosen page's index Left and the others Right, so page 2 sends bars 0 and 1 left, 2
 * and 3 right.
 */
using System.Numerics;
using Tapclear.Core;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Lobby;

/// <summary>A separator between two menu buttons; it slides with the wide button of the chosen page.</summary>
public sealed class PageMenuBar : Component
{
    public enum Type
    {
        Left = 0,
        Right = 1,
    }

    public sealed class TypeParam
    {
        public Type type;
        public Vector3 targetPos;
    }

    public TypeParam[] m_param = [];
    public TweenPosition? m_goPosition;

    public void SetType(Type type)
    {
        if (m_goPosition == null)
            return;
        foreach (TypeParam p in m_param)
        {
            if (p.type != type)
                continue;
            // Starting from the bar's current place avoids a jump when the page changes mid-slide.
            m_goPosition.from = m_goPosition.Transform.LocalPosition;
            m_goPosition.to = p.targetPos;
            m_goPosition.duration = CommonValue.LobbyMenuTweenDutation;
            m_goPosition.ResetToBeginning();
            m_goPosition.PlayForward();
        }
    }
}
