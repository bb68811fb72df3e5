using Tapclear.Engine;

namespace Tapclear.Core;

/// <summary>
/// Base of the three stages. The stage manager calls <see cref="LoadPre"/> while the screen is covered during a
/// faded switch and <see cref="Init"/> each time the stage becomes current; the tutorial asks
/// <see cref="IsEnableTutorial"/>.
/// </summary>
public class BaseStage : Component
{
    public virtual void LoadPre()
    {
    }

    public virtual void Init()
    {
    }

    public virtual bool IsEnableTutorial() => true;
}
