namespace Tapclear.Effects;

/// <summary>
/// A report target that wants to know which flights to it are still in the air (a mission counter shows the
/// count still to go plus those). A flight calls <see cref="OnFlightStart"/> when it takes off and
/// <see cref="OnFlightEnd"/> exactly once when it lets the target go: just before its report on landing, or
/// without a report when it is given back early (a level reset).
/// </summary>
public interface IEventFlightTarget
{
    void OnFlightStart();
    void OnFlightEnd();
}
