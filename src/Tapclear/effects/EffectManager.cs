using Tapclear.Engine;

namespace Tapclear;

/// <summary>
/// Plays every particle effect of the game from pools of ready particles per effect type, draws each in front
/// of or behind the widget of its depth class, and keeps the named motion curves the board reuses.
/// </summary>
public partial class EffectManager : Component
{
    public static EffectManager? Inst { get; private set; }

    protected override void Awake()
    {
        Inst = this;
        SetEffectTweener();
    }

    protected override void OnDestroy()
    {
        if (Inst == this)
            Inst = null;
    }

    public void Init()
    {
    }
}
