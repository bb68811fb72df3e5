using Tapclear.Services;

namespace Tapclear.Tests.Support;

/// <summary>A device notification service that records what is scheduled and cancelled; ids count up from 1.</summary>
public sealed class RecordingNotifications : INotificationPlugin
{
    public readonly Dictionary<int, LocalNotificationParams> pending = new();
    public readonly List<int> cancelled = new();
    private int m_next;

    public int NextId() => ++m_next;

    public int Schedule(LocalNotificationParams p)
    {
        pending[p.id] = p;
        return p.id;
    }

    public void Cancel(int id)
    {
        cancelled.Add(id);
        pending.Remove(id);
    }
}
