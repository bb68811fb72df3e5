namespace Tapclear.Engine;

/// <summary>Resumes on the first frame whose game time (scaled) has reached the start plus the seconds.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resumes on the first frame whose real time has reached the start plus the seconds.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Resumes after LateUpdate of the current frame, before drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>A wait whose condition is checked once per frame, from the next frame on.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil : CustomYieldInstruction
{
    private readonly Func<bool> m_predicate;
    public WaitUntil(Func<bool> predicate) => m_predicate = predicate;
    public override bool KeepWaiting => !m_predicate();
}

public sealed class WaitWhile : CustomYieldInstruction
{
    private readonly Func<bool> m_predicate;
    public WaitWhile(Func<bool> predicate) => m_predicate = predicate;
    public override bool KeepWaiting => m_predicate();
}
