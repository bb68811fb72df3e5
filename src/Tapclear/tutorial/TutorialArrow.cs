/*
 * Shows a pointing arrow as one of four direction pieces, at a given place and size. The
 * constructor fills the slots that SetActiveArrow later indexes by ArrowType to turn on one piece
 * and restart its slide. SetDisable turns the arrow and its pieces off, and shownDirection reads
 * the state back from the pieces' active flags.
 */
using System.Numerics;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Tutorial;

/// <summary>One shown arrow: its object and the four direction pieces, each with the slide that makes it nod.</summary>
public sealed class TutorialArrow
{
    public readonly SceneObject? m_goArrow;
    public readonly TweenPosition?[] m_goArrowDirection = new TweenPosition?[(int)TutorialKinds.ArrowType.Max];

    /// <summary>Sorts the tweens into the direction slots by the names of their objects.</summary>
    public TutorialArrow(SceneObject arrow, IEnumerable<TweenPosition> tweens)
    {
        m_goArrow = arrow;
        // The order must match the numbers of ArrowType, since SetActiveArrow picks the slot by
        // (int)arrowType.
        string[] names = [nameof(TutorialKinds.ArrowType.Up), nameof(TutorialKinds.ArrowType.Down), nameof(TutorialKinds.ArrowType.Left),
            nameof(TutorialKinds.ArrowType.Right)];
        foreach (TweenPosition t in tweens)
        {
            for (int i = 0; i < names.Length; i++)
            {
                if (t.SceneObject.Name.Contains(names[i], StringComparison.Ordinal))
                {
                    m_goArrowDirection[i] = t;
                    // The first matching name wins, and a later tween that matches the same name
                    // replaces the earlier one in the slot.
                    break;
                }
            }
        }
    }

    public void SetPosition(Vector3 position, float offsetX, float offsetY)
    {
        if (m_goArrow != null)
            m_goArrow.Transform.LocalPosition = position + new Vector3(offsetX, offsetY, 0f);
    }

    public void SetDisable()
    {
        m_goArrow?.SetActive(false);
        // The pieces are switched off too, because shownDirection looks at their own flags and not
        // at the arrow's.
        foreach (TweenPosition? t in m_goArrowDirection)
            t?.SceneObject.SetActive(false);
    }

    public void SetActiveArrow(TutorialKinds.ArrowType arrowType, float size)
    {
        int chosen = (int)arrowType;
        for (int i = 0; i < m_goArrowDirection.Length; i++)
        {
            TweenPosition? t = m_goArrowDirection[i];
            if (t == null)
                continue;
            t.SceneObject.SetActive(i == chosen);
            if (i != chosen)
                continue;
            t.enabled = true;
            // Rewound first, so showing the same direction again starts the slide from its
            // beginning.
            t.ResetToBeginning();
            t.PlayForward();
            if (t.Transform.Parent is { } parent)
                parent.LocalScale = new Vector3(size, size, 1f);
        }
        m_goArrow?.SetActive(true);
    }

    /// <summary>The direction piece that shows, or -1.</summary>
    public int shownDirection
    {
        get
        {
            for (int i = 0; i < m_goArrowDirection.Length; i++)
                if (m_goArrowDirection[i]?.SceneObject.ActiveSelf == true)
                    return i;
            return -1;
        }
    }
}
