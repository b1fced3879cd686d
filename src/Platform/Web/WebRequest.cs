using System.Buffers;
using System.Net;
using System.Text;

namespace Engine.Web;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    InProgress = 0,
    Success = 1,

    /// <summary>No answer: the address is refused or unreachable, the time ran out, or the request was aborted.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with a status code outside 2xx.</summary>
    ProtocolError = 3,

    /// <summary>The answer could not be taken in (for example a body over the size limit).</summary>
    DataProcessingError = 4,
}

/// <summary>
/// An HTTP GET that the main thread polls: <see cref="Get"/> starts it on the thread pool and
/// the game reads <see cref="IsDone"/> every frame (or yields <see cref="Send"/> in a timed
/// routine). Once done, <see cref="Result"/>, <see cref="ResponseCode"/>, <see cref="Text"/> and
/// <see cref="Error"/> never change again. Only http and https addresses are fetched; the whole
/// request (connecting and reading the body) must finish within its timeout, and bodies larger
/// than the size limit are refused.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public const float DefaultTimeoutSeconds = 10f;
    public const int DefaultMaxResponseBytes = 1 << 20;

    private const int ChunkSize = 16 * 1024;

    // One client for the process: it pools connections; the timeout is per request.
    private static readonly HttpClient Client = CreateClient();

    private readonly object gate = new();
    private readonly CancellationTokenSource? cancellation;
    private readonly int maxResponseBytes;
    private int done;
    private long bytesReceived;
    private long bytesExpected = -1;
    private WebRequestResult result;
    private long responseCode;
    private string text = "";
    private byte[] data = [];
    private string? error;
    private WebRequestWait? wait;

    private WebRequest(string url, float timeoutSeconds, int maxResponseBytes)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
        this.maxResponseBytes = maxResponseBytes;

        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Complete(WebRequestResult.ConnectionError, 0, null, $"only http and https addresses can be requested: '{url}'");
            return;
        }

        cancellation = new CancellationTokenSource();
        if (timeoutSeconds > 0f && float.IsFinite(timeoutSeconds))
        {
            cancellation.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        }

        var token = cancellation.Token;
        _ = Task.Run(() => RunAsync(uri, token));
    }

    public string Url { get; }

    /// <summary>Seconds the whole request may take; 0 or less means no limit.</summary>
    public float TimeoutSeconds { get; }

    public bool IsDone => Volatile.Read(ref done) != 0;

    public WebRequestResult Result => IsDone ? result : WebRequestResult.InProgress;

    /// <summary>The HTTP status code, 0 until done or when no answer came.</summary>
    public long ResponseCode => IsDone ? responseCode : 0;

    /// <summary>The body as text (empty until done); also set for protocol errors.</summary>
    public string Text => IsDone ? text : "";

    /// <summary>The body's bytes (empty until done).</summary>
    public byte[] Data => IsDone ? data : [];

    /// <summary>What went wrong, or null on success and while running.</summary>
    public string? Error => IsDone ? error : null;

    public bool IsSuccess => Result == WebRequestResult.Success;

    /// <summary>0..1 while the body arrives (0 when its length is unknown), 1 once done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone)
            {
                return 1f;
            }

            var expected = Interlocked.Read(ref bytesExpected);
            return expected > 0 ? MathUtil.Clamp01((float)Interlocked.Read(ref bytesReceived) / expected) : 0f;
        }
    }

    /// <summary>Bytes of the body received so far.</summary>
    public long DownloadedBytes => Interlocked.Read(ref bytesReceived);

    /// <summary>Starts a GET of url; an address that is not http or https fails at once without a request.</summary>
    public static WebRequest Get(string url, float timeoutSeconds = DefaultTimeoutSeconds, int maxResponseBytes = DefaultMaxResponseBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxResponseBytes);
        return new WebRequest(url ?? "", timeoutSeconds, maxResponseBytes);
    }

    /// <summary>Something a timed routine can yield to wait until this request is done.</summary>
    public WebRequestWait Send() => wait ??= new WebRequestWait(this);

    /// <summary>Stops a running request; it ends at once as a connection error "Request aborted".</summary>
    public void Abort()
    {
        if (Complete(WebRequestResult.ConnectionError, 0, null, "Request aborted"))
        {
            CancelWork();
        }
    }

    /// <summary>Aborts the request if it still runs; its results stay readable.</summary>
    public void Dispose() => Abort();

    public override string ToString() => $"GET {Url} ({Result}{(ResponseCode != 0 ? $" {ResponseCode}" : "")})";

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            AutomaticDecompression = DecompressionMethods.All,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
        };
        return new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    private async Task RunAsync(Uri uri, CancellationToken token)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            var code = (long)response.StatusCode;
            var length = response.Content.Headers.ContentLength;
            if (length > maxResponseBytes)
            {
                Complete(WebRequestResult.DataProcessingError, code, null, $"the response body ({length} bytes) is larger than the limit of {maxResponseBytes} bytes");
                return;
            }

            Interlocked.Exchange(ref bytesExpected, length ?? -1);
            var body = await ReadBodyAsync(response.Content, token).ConfigureAwait(false);
            if (body is null)
            {
                Complete(WebRequestResult.DataProcessingError, code, null, $"the response body is larger than the limit of {maxResponseBytes} bytes");
                return;
            }

            var decoded = Decode(body, response.Content.Headers.ContentType?.CharSet);
            if (response.IsSuccessStatusCode)
            {
                Complete(WebRequestResult.Success, code, body, null, decoded);
            }
            else
            {
                var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? response.StatusCode.ToString() : response.ReasonPhrase;
                Complete(WebRequestResult.ProtocolError, code, body, $"HTTP/{response.Version} {code} {reason}", decoded);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // An abort has already completed the request; otherwise the time ran out.
            Complete(WebRequestResult.ConnectionError, 0, null, $"Request timeout: no complete answer within {TimeoutSeconds:0.###} s");
        }
        catch (HttpRequestException ex)
        {
            Complete(WebRequestResult.ConnectionError, 0, null, Describe(ex));
        }
        catch (Exception ex)
        {
            // Whatever broke (a reset connection mid-body, ...), the request must end.
            Complete(WebRequestResult.ConnectionError, 0, null, Describe(ex));
        }
        finally
        {
            lock (gate)
            {
                cancellation!.Dispose();
            }
        }
    }

    // The body, or null when it grows past the limit.
    private async Task<byte[]?> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
            try
            {
                var expected = Interlocked.Read(ref bytesExpected);
                using var buffer = new MemoryStream(expected > 0 ? (int)expected : 0);
                while (true)
                {
                    var read = await stream.ReadAsync(chunk.AsMemory(0, ChunkSize), token).ConfigureAwait(false);
                    if (read == 0)
                    {
                        return buffer.ToArray();
                    }

                    if (buffer.Length + read > maxResponseBytes)
                    {
                        return null;
                    }

                    buffer.Write(chunk, 0, read);
                    Interlocked.Add(ref bytesReceived, read);
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chunk);
            }
        }
    }

    private static string Decode(byte[] body, string? charset)
    {
        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
                // Unknown charset: read it as UTF-8.
            }
        }

        var preamble = encoding.Preamble;
        var skip = preamble.Length > 0 && body.AsSpan().StartsWith(preamble) ? preamble.Length : 0;
        return encoding.GetString(body, skip, body.Length - skip);
    }

    private static string Describe(Exception ex)
    {
        var message = ex.Message;
        if (ex.InnerException is { } inner && !string.IsNullOrEmpty(inner.Message) && !message.Contains(inner.Message, StringComparison.Ordinal))
        {
            message += " (" + inner.Message + ")";
        }

        return message;
    }

    private void CancelWork()
    {
        lock (gate)
        {
            try
            {
                // Callbacks run on the thread pool, not on the caller's (main) thread.
                _ = cancellation?.CancelAsync();
            }
            catch (ObjectDisposedException)
            {
                // The work has already finished.
            }
        }
    }

    // Publishes the outcome once; later outcomes (a late answer after an abort) are dropped.
    private bool Complete(WebRequestResult outcome, long code, byte[]? body, string? message, string? decoded = null)
    {
        lock (gate)
        {
            if (done != 0)
            {
                return false;
            }

            result = outcome;
            responseCode = code;
            data = body ?? [];
            text = decoded ?? "";
            error = message;
            Volatile.Write(ref done, 1);
            return true;
        }
    }
}
