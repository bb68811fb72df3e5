using System.Collections;
using System.Globalization;
using System.Net.Http;
using System.Text;
using Tapclear.Engine;

namespace Tapclear.Net;

/// <summary>
/// One GET of an outside address (a country lookup, a profile picture). The address and every redirect it leads
/// to must pass the given host check; at most <see cref="MaxRedirects"/> redirects are followed, at most
/// <see cref="MaxBytes"/> are read, and <see cref="Wait"/> gives up after <see cref="TimeOutSeconds"/> of real time.
/// The request runs in its own HTTP client; the main thread only polls it.
/// </summary>
public sealed class WebDownload : IDisposable
{
    public const int MaxRedirects = 3;
    public const int MaxBytes = 1024 * 1024;
    public const double TimeOutSeconds = 10.0;

    private sealed class Result
    {
        public string? error;
        public byte[] bytes = [];
    }

    // Redirects are followed by hand, so each one is checked before it is asked.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = false,
        ConnectTimeout = TimeSpan.FromSeconds(TimeOutSeconds),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly RequestCancellation m_cancel = new();
    private readonly Task<Result> m_task;
    private string? m_timeoutError;

    private WebDownload(string url, Func<Uri, bool> allowed)
    {
        Url = url;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || !allowed(uri))
        {
            m_task = Task.FromResult(new Result { error = "address not allowed" });
            return;
        }
        m_cancel.CancelAfter(TimeSpan.FromSeconds(TimeOutSeconds * 2));
        m_task = Task.Run(() => RunAsync(uri, allowed, m_cancel.Token));
    }

    public string Url { get; }

    /// <summary>Starts the download; an address the check refuses ends at once with an error.</summary>
    public static WebDownload Get(string url, Func<Uri, bool> allowed) => new(url, allowed);

    public bool isDone => m_timeoutError != null || m_task.IsCompleted;

    /// <summary>The failure text of a finished download, null when it succeeded.</summary>
    public string? error => m_timeoutError ?? (m_task.IsCompleted ? m_task.Result.error : null);

    /// <summary>The bytes of a finished, successful download; empty otherwise.</summary>
    public byte[] bytes => m_timeoutError == null && m_task.IsCompleted && m_task.Result.error == null ? m_task.Result.bytes : [];

    /// <summary>The bytes as UTF-8 text.</summary>
    public string text => Encoding.UTF8.GetString(bytes);

    /// <summary>Waits frame by frame until the download ends or the real-time limit passes (then it is aborted).</summary>
    public IEnumerator Wait()
    {
        double start = GameClock.RealtimeAsDouble;
        while (!isDone)
        {
            if (GameClock.RealtimeAsDouble >= start + TimeOutSeconds)
            {
                m_timeoutError = "timed out";
                Abort();
                yield break;
            }
            yield return null;
        }
    }

    public void Abort() => m_cancel.Abort();

    public void Dispose() => m_cancel.Dispose(m_task);

    private static async Task<Result> RunAsync(Uri uri, Func<Uri, bool> allowed, CancellationToken token)
    {
        var result = new Result();
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, uri);
                using HttpResponseMessage response = await s_client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (status is >= 300 and < 400 && response.Headers.Location != null)
                {
                    if (hop >= MaxRedirects)
                    {
                        result.error = "too many redirects";
                        return result;
                    }
                    Uri next = response.Headers.Location.IsAbsoluteUri ? response.Headers.Location : new Uri(uri, response.Headers.Location);
                    if (!allowed(next))
                    {
                        result.error = "redirect not allowed";
                        return result;
                    }
                    uri = next;
                    continue;
                }
                if (status >= 300)
                {
                    result.error = "HTTP " + status.ToString(CultureInfo.InvariantCulture);
                    return result;
                }
                if (response.Content.Headers.ContentLength > MaxBytes)
                {
                    result.error = "too large";
                    return result;
                }
                await using Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                using var buffer = new MemoryStream();
                byte[] chunk = new byte[16 * 1024];
                while (true)
                {
                    int n = await body.ReadAsync(chunk, token).ConfigureAwait(false);
                    if (n == 0)
                        break;
                    if (buffer.Length + n > MaxBytes)
                    {
                        result.error = "too large";
                        return result;
                    }
                    buffer.Write(chunk, 0, n);
                }
                result.bytes = buffer.ToArray();
                return result;
            }
        }
        catch (OperationCanceledException)
        {
            result.error = "aborted";
        }
        catch (HttpRequestException e)
        {
            result.error = e.Message;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UriFormatException)
        {
            result.error = e.Message;
        }
        return result;
    }
}
