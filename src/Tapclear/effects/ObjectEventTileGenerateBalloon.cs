using System.Collections;
using System.Numerics;
using Tapclear.Board;
using Tapclear.Core;
using Tapclear.Data;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.Effects;

/// <summary>A water gun's balloon: leaves the muzzle, locks its cell for the flight and lands as a balloon on the tile layer.</summary>
public class ObjectEventTileGenerateBalloon : ObjectEventTileGenerate
{
    public TweenController? m_goTcAnimation;
    public TweenPosition? tweenPosition;
    public Vector3 m_posAdd;

    protected override int createLayer => GameValue.Map_LayerTile;
    protected override GameValue.TileSpecialType stateHint => GameValue.TileSpecialType.Balloon;

    public void SetAddPos(Vector3 offset) => m_posAdd = offset;

    public override void ReturnObject()
    {
        base.ReturnObject();
        m_posAdd = Vector3.Zero;
    }

    public override IEnumerator CoUpdateEvent(Vector3 from, Vector3 to, CSVObjectTileInfo? csvFrom, CSVObjectTileInfo? csvGenerate)
    {
        m_parent?.SetLockTime(m_posEnd.x, m_posEnd.y, m_duration);
        StartPositionTween(tweenPosition, from + m_posAdd, to);
        m_goTcAnimation?.PlayTweenOpenAnim();
        BoardServices.PlaySound(CSVSoundInfo.Key.WaterGunFire);
        yield return new WaitForSeconds(m_duration);
        // Only the tile layer's piece is replaced; a cage or bubble above it stays.
        CreatePiece(csvGenerate);
        Finish();
    }
}
