using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;

namespace Tapclear.Effects;

/// <summary>A sprout that grows in place on a cell around a flower seed that died.</summary>
public class ObjectEventTileGenerateFlowerFromFlowerSeed : ObjectEventTileGenerate
{
    public TweenController? m_goTcGenerate;

    protected override GameValue.TileSpecialType stateHint => GameValue.TileSpecialType.FlowerSeed;

    public override IEnumerator CoUpdateEvent(Vector3 from, Vector3 to, CSVObjectTileInfo? csvFrom, CSVObjectTileInfo? csvGenerate)
    {
        Transform.LocalPosition = to;
        m_goTcGenerate?.PlayTweenOpenAnim();
        yield return new Tapclear.Engine.WaitForSeconds(m_duration);
        CreatePiece(csvGenerate);
        Finish();
    }
}
