namespace Tapclear.Net;

/// <summary>
/// The cancellation of one running web task: <see cref="Abort"/> stops it, and <see cref="Dispose"/> lets the
/// source go only once the task no longer needs it, so a late answer never touches a disposed source.
/// </summary>
internal sealed class RequestCancellation
{
    private readonly CancellationTokenSource m_source = new();
    private bool m_disposed;

    public CancellationToken Token => m_source.Token;

    public void CancelAfter(TimeSpan delay) => m_source.CancelAfter(delay);

    public void Abort()
    {
        if (!m_disposed && !m_source.IsCancellationRequested)
            m_source.Cancel();
    }

    public void Dispose(Task running)
    {
        if (m_disposed)
            return;
        Abort();
        m_disposed = true;
        if (running.IsCompleted)
            m_source.Dispose();
        else
            running.ContinueWith(_ => m_source.Dispose(), TaskScheduler.Default);
    }
}
