using System.Numerics;
using Tapclear.Board;
using Tapclear.Effects;
using Tapclear.Engine;
using Tapclear.Engine.UI;

namespace Tapclear.App;

/// <summary>The board's particles through the effect manager (nothing plays while there is none).</summary>
public sealed class BoardEffects : IBoardEffects
{
    public void PlayEffect(GameValue.EffectType type, Vector3 worldPos, Transform? parent, float scale) =>
        EffectManager.Inst?.PlayEffect(type, worldPos, parent, scale);

    public void InitDepthWidget(UIWidget? widget, GameValue.EffectDepthType depthType) =>
        EffectManager.Inst?.InitDepthWidget(depthType, widget);
}
