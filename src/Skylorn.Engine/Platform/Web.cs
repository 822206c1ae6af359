using System.Collections.Concurrent;
using System.Net;

namespace Skylorn.Engine;

/// <summary>Why a web request failed.</summary>
public enum WebError
{
    None,

    /// <summary>Not an absolute http or https address.</summary>
    InvalidUrl,

    /// <summary>The server answered with a status other than 2xx (see <see cref="WebResult{T}.statusCode"/>).</summary>
    HttpStatus,

    Timeout,

    /// <summary>No connection, a refused connection, a name that does not resolve, a dropped transfer.</summary>
    Network,

    /// <summary>The answer was larger than <see cref="Web.MaxBytes"/>.</summary>
    TooLarge,

    /// <summary>The answer arrived but is not what was asked for (a picture that does not decode, text that is not UTF-8).</summary>
    Decode,

    /// <summary>Stopped by <see cref="WebRequest.Abort"/>.</summary>
    Aborted,
}

/// <summary>The outcome of one request, handed to its callback on the main thread.</summary>
public sealed class WebResult<T>
{
    internal WebResult(string url, T? value, byte[]? bytes, WebError error, int statusCode, string message)
    {
        this.url = url;
        this.value = value;
        this.bytes = bytes;
        this.error = error;
        this.statusCode = statusCode;
        this.message = message;
    }

    public string url { get; }

    public bool success => error == WebError.None;

    /// <summary>The text, bytes or picture; default when the request failed.</summary>
    public T? value { get; }

    /// <summary>The body exactly as received (also for pictures, so they can be cached as they came); null when nothing arrived.</summary>
    public byte[]? bytes { get; }

    public WebError error { get; }

    /// <summary>The HTTP status when the server answered, else 0.</summary>
    public int statusCode { get; }

    /// <summary>A short reason for the log: "HTTP 500 Internal Server Error", "timed out after 5 s", ...</summary>
    public string message { get; }

    public override string ToString() => success ? $"OK {statusCode} {url}" : $"{error}: {message} ({url})";
}

/// <summary>A request on its way; a timed sequence can wait for <see cref="isDone"/>.</summary>
public sealed class WebRequest
{
    private readonly CancellationTokenSource abort = new();

    internal WebRequest(string url) => this.url = url;

    public string url { get; }

    /// <summary>True once the callback has run.</summary>
    public bool isDone { get; internal set; }

    internal CancellationToken AbortToken => abort.Token;

    /// <summary>Stops the request; its callback still runs once, with <see cref="WebError.Aborted"/>.</summary>
    public void Abort()
    {
        if (!isDone)
        {
            abort.Cancel();
        }
    }
}

/// <summary>
/// Asynchronous GET requests for text, bytes and pictures. The transfer runs in the background;
/// its result waits in a queue until <see cref="DeliverPending"/> (once a frame, from the host)
/// runs the callback on the main thread, so game code never sees another thread.
/// </summary>
public static class Web
{
    /// <summary>Answers larger than this are refused: the game only fetches small listings and pictures.</summary>
    public const int MaxBytes = 8 << 20;

    /// <summary>A picture's side is capped too, since a small compressed file can claim a huge size.</summary>
    public const int MaxPictureSide = 8192;

    private static readonly ConcurrentQueue<(int generation, Action deliver)> Ready = new();
    private static readonly object Gate = new();
    private static HttpClient? client;
    private static CancellationTokenSource resetToken = new();
    private static int generation;
    private static int inFlight;

    static Web()
    {
        Runtime.ResetHooks += Reset;
    }

    /// <summary>Requests started and not yet delivered.</summary>
    public static int pendingCount
    {
        get
        {
            lock (Gate)
            {
                return inFlight + Ready.Count;
            }
        }
    }

    public static WebRequest GetText(string url, float timeoutSeconds, Action<WebResult<string>> done) =>
        Start(url, timeoutSeconds, done, DecodeText);

    public static WebRequest GetBytes(string url, float timeoutSeconds, Action<WebResult<byte[]>> done) =>
        Start(url, timeoutSeconds, done, static b => (b, null));

    /// <summary>A picture (PNG, JPEG, BMP) as a texture named after the address's last segment.</summary>
    public static WebRequest GetTexture(string url, float timeoutSeconds, Action<WebResult<Texture>> done) =>
        Start(url, timeoutSeconds, done, b => DecodePicture(url, b));

    /// <summary>Runs the callbacks of the requests that have finished. Called by the host once a frame, between frames.</summary>
    public static void DeliverPending()
    {
        // Only what is queued now: a callback that starts a request that fails at once is delivered next frame.
        var n = Ready.Count;
        for (var i = 0; i < n && Ready.TryDequeue(out var item); i++)
        {
            if (item.generation != generation)
            {
                continue;
            }
            try
            {
                item.deliver();
            }
            catch (Exception e)
            {
                Log.Error($"A web request's callback failed: {e}");
            }
        }
    }

    /// <summary>Blocks until every started request has its result queued, or the time is up (tests, tools). True when idle.</summary>
    public static bool WaitForResults(TimeSpan max)
    {
        var until = DateTime.UtcNow + max;
        lock (Gate)
        {
            while (inFlight > 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }
                Monitor.Wait(Gate, left);
            }
            return true;
        }
    }

    /// <summary>Drops every request in flight and every undelivered result; their callbacks never run.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            generation++;
            resetToken.Cancel();
            resetToken.Dispose();
            resetToken = new CancellationTokenSource();
            Ready.Clear();
        }
    }

    private static WebRequest Start<T>(string url, float timeoutSeconds, Action<WebResult<T>> done, Func<byte[], (T? value, string? error)> decode)
    {
        ArgumentNullException.ThrowIfNull(done);
        var request = new WebRequest(url ?? "");
        int gen;
        CancellationToken reset;
        lock (Gate)
        {
            gen = generation;
            reset = resetToken.Token;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Post(gen, request, done, new WebResult<T>(url ?? "", default, null, WebError.InvalidUrl, 0, "only absolute http and https addresses are fetched"));
            return request;
        }
        var timeout = TimeSpan.FromSeconds(float.IsFinite(timeoutSeconds) && timeoutSeconds > 0 ? timeoutSeconds : 30);
        lock (Gate)
        {
            inFlight++;
        }
        _ = Task.Run(async () =>
        {
            WebResult<T>? result = null;
            try
            {
                result = await Fetch(uri, timeout, request.AbortToken, reset, decode).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                result = new WebResult<T>(url!, default, null, WebError.Network, 0, e.Message);
            }
            finally
            {
                lock (Gate)
                {
                    if (result != null && gen == generation)
                    {
                        Post(gen, request, done, result);
                    }
                    inFlight--;
                    Monitor.PulseAll(Gate);
                }
            }
        });
        return request;
    }

    private static async Task<WebResult<T>?> Fetch<T>(Uri uri, TimeSpan timeout, CancellationToken abort, CancellationToken reset, Func<byte[], (T? value, string? error)> decode)
    {
        var url = uri.OriginalString;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(abort, reset);
        cts.CancelAfter(timeout);
        var status = 0;
        try
        {
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                return new WebResult<T>(url, default, null, WebError.HttpStatus, status, $"HTTP {status} {response.ReasonPhrase}".TrimEnd());
            }
            if (response.Content.Headers.ContentLength > MaxBytes)
            {
                return new WebResult<T>(url, default, null, WebError.TooLarge, status, $"the answer is {response.Content.Headers.ContentLength} bytes, more than {MaxBytes}");
            }
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var body = new MemoryStream();
            var buffer = new byte[1 << 16];
            while (true)
            {
                var n = await stream.ReadAsync(buffer, cts.Token).ConfigureAwait(false);
                if (n == 0)
                {
                    break;
                }
                if (body.Length + n > MaxBytes)
                {
                    return new WebResult<T>(url, default, null, WebError.TooLarge, status, $"the answer is more than {MaxBytes} bytes");
                }
                body.Write(buffer, 0, n);
            }
            var bytes = body.ToArray();
            var (value, error) = decode(bytes);
            return error == null
                ? new WebResult<T>(url, value, bytes, WebError.None, status, "OK")
                : new WebResult<T>(url, default, bytes, WebError.Decode, status, error);
        }
        catch (OperationCanceledException) when (reset.IsCancellationRequested)
        {
            return null;
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            return new WebResult<T>(url, default, null, WebError.Aborted, status, "aborted");
        }
        catch (OperationCanceledException)
        {
            return new WebResult<T>(url, default, null, WebError.Timeout, status, $"timed out after {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return new WebResult<T>(url, default, null, WebError.Network, status, e.InnerException?.Message ?? e.Message);
        }
    }

    private static void Post<T>(int gen, WebRequest request, Action<WebResult<T>> done, WebResult<T> result)
    {
        if (!result.success && result.error != WebError.Aborted)
        {
            // The query can carry keys; the address without it is enough to find the failure.
            Log.Info($"Web request to {WithoutQuery(result.url)} failed: {result.message}");
        }
        void Deliver()
        {
            request.isDone = true;
            done(result);
        }
        Ready.Enqueue((gen, Deliver));
    }

    private static string WithoutQuery(string url)
    {
        var q = url.IndexOfAny(['?', '#']);
        return q < 0 ? url : url[..q];
    }

    private static HttpClient Client
    {
        get
        {
            lock (Gate)
            {
                if (client == null)
                {
                    var handler = new SocketsHttpHandler
                    {
                        AutomaticDecompression = DecompressionMethods.All,
                        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
                        ConnectTimeout = TimeSpan.FromSeconds(15),
                    };
                    // Each request carries its own time-out.
                    client = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
                    client.DefaultRequestHeaders.UserAgent.ParseAdd("Skylorn/1.0");
                }
                return client;
            }
        }
    }

    private static (string? value, string? error) DecodeText(byte[] bytes)
    {
        try
        {
            var text = new System.Text.UTF8Encoding(false, true).GetString(bytes);
            return (text.Length > 0 && text[0] == '\uFEFF' ? text[1..] : text, null);
        }
        catch (System.Text.DecoderFallbackException)
        {
            return (null, "the answer is not UTF-8 text");
        }
    }

    private static (Texture? value, string? error) DecodePicture(string url, byte[] bytes)
    {
        var name = Uri.TryCreate(url, UriKind.Absolute, out var u) ? Path.GetFileNameWithoutExtension(u.AbsolutePath) : "picture";
        var texture = DecodePicture(bytes, string.IsNullOrEmpty(name) ? "picture" : name, out var error);
        return (texture, error);
    }

    /// <summary>
    /// Picture bytes from outside the game (a download, or the copy of one kept on disk) as a texture,
    /// with the same caps as a download: at most <see cref="MaxBytes"/> and <see cref="MaxPictureSide"/>
    /// on a side. Null, with the reason, for anything else.
    /// </summary>
    public static Texture? DecodePicture(byte[] bytes, string name, out string? error)
    {
        error = null;
        if (bytes.Length > MaxBytes)
        {
            error = $"the picture is {bytes.Length} bytes, more than {MaxBytes}";
            return null;
        }
        try
        {
            using var ms = new MemoryStream(bytes, false);
            var info = StbImageSharp.ImageInfo.FromStream(ms);
            if (info == null)
            {
                error = "the answer is not a PNG, JPEG or BMP picture";
                return null;
            }
            if (info.Value.Width < 1 || info.Value.Height < 1 || info.Value.Width > MaxPictureSide || info.Value.Height > MaxPictureSide)
            {
                error = $"the picture is {info.Value.Width} x {info.Value.Height}, larger than {MaxPictureSide} on a side";
                return null;
            }
        }
        catch (Exception e)
        {
            error = "the picture cannot be read: " + e.Message;
            return null;
        }
        if (!Png.TryDecode(bytes, out var rgba, out var w, out var h, out var err))
        {
            error = "the picture cannot be decoded: " + err;
            return null;
        }
        return new Texture(w, h, rgba, name);
    }
}
