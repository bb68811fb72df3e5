/*
 * Grows a bubble in place: the object sits on the target cell while its animation plays, then the
 * piece is created and the shot finishes.
 */
using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Effects;

/// <summary>A bubble that grows in place on a cell beside a burst slime.</summary>
public class ObjectEventTileGenerateBubbleFromSlime : ObjectEventTileGenerate
{
    public TweenController? m_goTcGenerate;

    protected override GameValue.TileSpecialType stateHint => GameValue.TileSpecialType.Bubble;

    public override IEnumerator CoUpdateEvent(Vector3 from, Vector3 to, CSVObjectTileInfo? csvFrom, CSVObjectTileInfo? csvGenerate)
    {
        // Nothing flies, so from goes unused; to is already in the parent's local space.
        Transform.LocalPosition = to;
        m_goTcGenerate?.PlayTweenOpenAnim();
        yield return new Tapclear.Engine.WaitForSeconds(m_duration);
        CreatePiece(csvGenerate);
        Finish();
    }
}
