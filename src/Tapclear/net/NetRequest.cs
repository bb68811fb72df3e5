using System.Net.Http;
using System.Text;

namespace Tapclear.Net;

/// <summary>
/// One HTTP request running inside the shared HTTP client. The main thread only polls <see cref="isDone"/>;
/// the worker side writes nothing but the request's own result, which is read after completion.
/// Cookies are not handled by the client: the game carries its session in the field "PS".
/// </summary>
public sealed class NetRequest : IDisposable
{
    private sealed class Result
    {
        public string? error;
        public string text = "";
        public Dictionary<string, string> headers = new(StringComparer.Ordinal);
    }

    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        // The transport gives up after its own real-time limit and aborts the request.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static readonly Dictionary<string, string> s_noHeaders = new();

    private readonly RequestCancellation m_cancel = new();
    private readonly Task<Result> m_task;

    private NetRequest(string url, HttpMethod method, IReadOnlyList<KeyValuePair<string, string>>? form)
    {
        Url = url;
        Method = method;
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            m_task = Task.FromResult(new Result { error = "not a web address" });
            return;
        }
        // The form is copied: the caller may reuse its message once the request has started.
        KeyValuePair<string, string>[]? fields = form?.ToArray();
        m_task = Task.Run(() => RunAsync(uri, method, fields, m_cancel.Token));
    }

    public string Url { get; }
    public HttpMethod Method { get; }

    public static NetRequest Get(string url) => new(url, HttpMethod.Get, null);

    public static NetRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form) => new(url, HttpMethod.Post, form);

    public bool isDone => m_task.IsCompleted;

    /// <summary>The failure text of a finished request, null when it succeeded.</summary>
    public string? error => isDone ? m_task.Result.error : null;

    /// <summary>The answer body of a finished request ("" before it is done or when it failed).</summary>
    public string text => isDone ? m_task.Result.text : "";

    /// <summary>The answer headers with upper-case names ("SET-COOKIE").</summary>
    public IReadOnlyDictionary<string, string> responseHeaders => isDone ? m_task.Result.headers : s_noHeaders;

    /// <summary>Stops waiting for the answer; a late answer is never read.</summary>
    public void Abort() => m_cancel.Abort();

    public void Dispose() => m_cancel.Dispose(m_task);

    private static async Task<Result> RunAsync(Uri uri, HttpMethod method, KeyValuePair<string, string>[]? form, CancellationToken token)
    {
        var result = new Result();
        try
        {
            using var request = new HttpRequestMessage(method, uri);
            if (form != null)
                request.Content = new FormUrlEncodedContent(form);
            using HttpResponseMessage response = await s_client.SendAsync(request, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
            foreach (KeyValuePair<string, IEnumerable<string>> h in response.Headers)
                result.headers[h.Key.ToUpperInvariant()] = string.Join(", ", h.Value);
            foreach (KeyValuePair<string, IEnumerable<string>> h in response.Content.Headers)
                result.headers[h.Key.ToUpperInvariant()] = string.Join(", ", h.Value);
            byte[] body = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            result.text = new UTF8Encoding(false).GetString(body);
            if ((int)response.StatusCode >= 400)
                result.error = "HTTP " + ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + response.ReasonPhrase;
        }
        catch (OperationCanceledException)
        {
            result.error = "aborted";
        }
        catch (HttpRequestException e)
        {
            result.error = e.Message;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or DecoderFallbackException)
        {
            result.error = e.Message;
        }
        return result;
    }
}
