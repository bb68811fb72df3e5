using Tapclear.Engine;

namespace Tapclear.Frame;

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

    /// <summary>Called once the switch has made this stage the current one.</summary>
    public virtual void OnStageEntered()
    {
    }

    /// <summary>While true the popups leave the screen blur as it is (the level's ready banner).</summary>
    public virtual bool isPopupBlurHeld => false;
}
