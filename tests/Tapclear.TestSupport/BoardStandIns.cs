using Tapclear.Board;
using Tapclear.Engine;
using Tapclear.Tiles;

namespace Tapclear.Tests.Support;

/// <summary>A stand-in booster kind for boards built before the booster tiles exist: a plain tile that takes taps and booster hits.</summary>
internal sealed class StandInBoosterTile : ObjectTile
{
    protected override void InitDamage()
    {
        m_isDamage[(int)GameValue.DamageType.TabPos] = true;
        m_isDamage[(int)GameValue.DamageType.Booster] = true;
    }
}
