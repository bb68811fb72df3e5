/*
 * Flies a bubble to its target cell, creates the piece there and plays the landed bubble's
 * animation. The inherited Init starts CoUpdateEvent, which waits out the flight and must end with
 * Finish, as that gives the object back to the pool.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;
using Tapclear.Tiles;

namespace Tapclear.Effects;

/// <summary>A puffer fish's bubble: floats to its cell (which stays unlocked) and settles over the piece there.</summary>
public class ObjectEventTileGenerateBubble : ObjectEventTileGenerate
{
    public TweenController? m_goTcBubble;
    public EffectParticle? m_goEpBubble;
    public TweenPosition? tweenPosition;

    protected override GameValue.TileSpecialType stateHint => GameValue.TileSpecialType.Bubble;

    public override IEnumerator CoUpdateEvent(Vector3 from, Vector3 to, CSVObjectTileInfo? csvFrom, CSVObjectTileInfo? csvGenerate)
    {
        // Kept hidden until the object has been moved to its start point.
        m_goEpBubble?.SceneObject.SetActive(false);
        m_goTcBubble?.Reset();
        StartPositionTween(tweenPosition, from, to);
        m_goTcBubble?.PlayTweenOpenAnim();
        BoardServices.PlaySound(CSVSoundInfo.Key.FuguCreateBubble);
        yield return new WaitForSeconds(0.01f);
        if (m_goEpBubble != null)
        {
            m_goEpBubble.SceneObject.SetActive(true);
            m_goEpBubble.Play();
        }
        // Adds to the 0.01 s above: a 0.5 s flight creates the piece after about 0.51 s.
        yield return new WaitForSeconds(m_duration);
        CreatePiece(csvGenerate);
        if (m_parent?.GetTopTile(m_posEnd.x, m_posEnd.y) is ObjectTileSpecialBubble bubble)
            bubble.m_goTweenNoMatchAni?.PlayTweenOpenAnim();
        Finish();
    }
}
