namespace Tapclear.Engine.UI;

/// <summary>
/// A component whose <see cref="FixedUpdate"/> runs once per fixed step of game time
/// (<see cref="fixedDeltaTime"/> seconds): as many times in a frame as whole steps have passed.
/// </summary>
public abstract class FixedStepComponent : Component
{
    /// <summary>Length of one fixed step in seconds of game time.</summary>
    public static float fixedDeltaTime = 0.02f;

    private float m_carry;

    protected override void Update()
    {
        float step = fixedDeltaTime;
        if (step <= 0f)
            return;
        m_carry += GameClock.DeltaTime;
        // A very long frame runs a bounded number of steps.
        int guard = 0;
        while (m_carry >= step && guard++ < 50)
        {
            m_carry -= step;
            FixedUpdate();
        }
        if (guard >= 50)
            m_carry = 0f;
    }

    /// <summary>Called once per fixed step.</summary>
    protected abstract void FixedUpdate();
}
