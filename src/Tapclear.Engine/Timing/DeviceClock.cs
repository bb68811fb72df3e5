namespace Tapclear.Engine;

/// <summary>The device's wall clock.</summary>
public interface IDeviceClock
{
    DateTime UtcNow { get; }
    /// <summary>The device's local time.</summary>
    DateTime Now { get; }
}

internal sealed class SystemDeviceClock : IDeviceClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}

/// <summary>A device clock tests set and step by hand; local time is UTC plus <see cref="LocalOffset"/>.</summary>
public sealed class FakeDeviceClock : IDeviceClock
{
    private DateTime m_utc;

    public FakeDeviceClock(DateTime utcNow, TimeSpan localOffset = default)
    {
        m_utc = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        LocalOffset = localOffset;
    }

    public TimeSpan LocalOffset { get; set; }

    public DateTime UtcNow
    {
        get => m_utc;
        set => m_utc = DateTime.SpecifyKind(value, DateTimeKind.Utc);
    }

    public DateTime Now => DateTime.SpecifyKind(m_utc + LocalOffset, DateTimeKind.Unspecified);

    public void Advance(double seconds) => m_utc = m_utc.AddSeconds(seconds);
}

/// <summary>Every reading of the device's wall clock goes through here, so tests can replace it.</summary>
public static class DeviceClock
{
    private static readonly IDeviceClock s_system = new SystemDeviceClock();

    public static IDeviceClock Source { get; set; } = s_system;

    public static DateTime UtcNow => Source.UtcNow;
    public static DateTime Now => Source.Now;

    /// <summary>Back to the real system clock.</summary>
    public static void UseSystemClock() => Source = s_system;
}
