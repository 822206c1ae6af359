/*
 * Runs the Web class against a small local server and checks when and how results reach their
 * callbacks. A request does its work in the background, but its callback waits until
 * Web.DeliverPending is called, as a frame would do. The tests therefore register routes, send
 * requests, call Settle to wait for completion, and only then deliver. TempFolders gives a test
 * its own folders and captures the log lines.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

/// <summary>An HTTP/1.1 server on 127.0.0.1 that answers by hand, so every kind of answer (and silence) can be staged.</summary>
public sealed class TinyServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which Url reads back from the listener.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Connections left unanswered. Serve adds to the list from its own tasks while Dispose walks
    /// it, so both take the lock.
    /// </summary>
    private readonly List<TcpClient> held = new();
    /// <summary>
    /// Keyed by the exact request path with its leading slash. The tests fill it before they send a
    /// request.
    /// </summary>
    private readonly Dictionary<string, (int status, string type, byte[] body, string? extraHeaders)> routes = new();

    public TinyServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public void Route(string path, int status, string type, byte[] body, string? extraHeaders = null) => routes[path] = (status, type, body, extraHeaders);

    private async Task AcceptLoop()
    {
        while (true)
        {
            TcpClient c;
            try
            {
                // Stopping the listener makes this wait throw, and that is how the loop ends after
                // Dispose.
                c = await listener.AcceptTcpClientAsync();
            }
            catch (Exception)
            {
                return;
            }
            // A connection gets its own task, so a silent one doesn't hold up the next.
            _ = Task.Run(() => Serve(c));
        }
    }

    private async Task Serve(TcpClient c)
    {
        // A client may hang up halfway, for example after refusing a large answer. The resulting
        // IOException is swallowed, because the test judges the outcome on the client side.
        try
        {
            var stream = c.GetStream();
            var request = new StringBuilder();
            var buf = new byte[4096];
            // Headers end at the first blank line and may arrive in several reads. A read of 0
            // bytes means the client closed first.
            while (!request.ToString().Contains("\r\n\r\n"))
            {
                var n = await stream.ReadAsync(buf);
                if (n == 0)
                {
                    return;
                }
                request.Append(Encoding.ASCII.GetString(buf, 0, n));
            }
            // The request line looks like "GET /icon.png HTTP/1.1", so the second word is the
            // path.
            var path = request.ToString().Split(' ')[1];
            if (!routes.TryGetValue(path, out var r))
            {
                // Silence: keep the connection open and never answer.
                lock (held)
                {
                    held.Add(c);
                }
                return;
            }
            // extraHeaders replaces the Content-Length line instead of adding to it, which lets a
            // route announce a length that its body doesn't have.
            var head = $"HTTP/1.1 {r.status} {(r.status == 200 ? "OK" : "Internal Server Error")}\r\nContent-Type: {r.type}\r\n" +
                       (r.extraHeaders ?? $"Content-Length: {r.body.Length}\r\n") + "Connection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
            await stream.WriteAsync(r.body);
            c.Close();
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        listener.Stop();
        lock (held)
        {
            foreach (var c in held)
            {
                c.Close();
            }
        }
    }
}

public class WebTests
{
    /// <summary>
    /// Four opaque pixels of four bytes each, with green at 200. Byte 1 is thus 200, which the
    /// texture test looks for after decoding.
    /// </summary>
    private static byte[] TinyPng()
    {
        var px = new byte[2 * 2 * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i + 1] = 200;
            px[i + 3] = 255;
        }
        return Png.Encode(px, 2, 2);
    }

    /// <summary>
    /// Waits for requests to finish without running callbacks, so a test can still look at the
    /// state before delivery.
    /// </summary>
    private static void Settle()
    {
        Assert.True(Web.WaitForResults(TimeSpan.FromSeconds(10)), "the requests did not finish");
    }

    [Fact]
    public void Text_arrives_only_when_the_frame_delivers_it()
    {
        using var f = new TempFolders();
        using var server = new TinyServer();
        server.Route("/moreapps.xml", 200, "text/xml; charset=utf-8", Encoding.UTF8.GetBytes("<moreapps>ünï</moreapps>"));
        var results = new List<WebResult<string>>();
        var request = Web.GetText(server.Url("/moreapps.xml"), 5, results.Add);

        // The request has finished here, yet the list is empty and isDone is false until
        // DeliverPending runs. The second delivery shows that a result is handed over once.
        Settle();
        Assert.Empty(results);
        Assert.False(request.isDone);
        Web.DeliverPending();
        var r = Assert.Single(results);
        Assert.True(r.success, r.ToString());
        Assert.Equal((200, "<moreapps>ünï</moreapps>"), (r.statusCode, r.value));
        Assert.True(request.isDone);
        Web.DeliverPending();
        Assert.Single(results);
    }

    [Fact]
    public void Failures_say_why()
    {
        using var f = new TempFolders();
        using var server = new TinyServer();
        server.Route("/error", 500, "text/plain", "boom"u8.ToArray());
        // The header promises one byte more than the limit while the body is empty, so TooLarge
        // has to come from the announced length.
        server.Route("/huge", 200, "application/octet-stream", [], $"Content-Length: {Web.MaxBytes + 1}\r\n");
        var got = new Dictionary<string, WebResult<string>>();
        Web.GetText(server.Url("/error"), 5, r => got["error"] = r);
        // No route has this path, so the server keeps quiet and the short timeout decides.
        Web.GetText(server.Url("/never-answers"), 0.3f, r => got["silent"] = r);
        Web.GetText(server.Url("/huge"), 5, r => got["huge"] = r);
        Web.GetText("ftp://127.0.0.1/file", 5, r => got["ftp"] = r);
        Web.GetText("file:///etc/passwd", 5, r => got["file"] = r);
        Web.GetText("http://127.0.0.1:1/closed-port", 5, r => got["refused"] = r);

        Settle();
        // Even addresses rejected for their scheme report through DeliverPending, not from inside
        // GetText.
        Assert.Empty(got);
        Web.DeliverPending();

        Assert.Equal((WebError.HttpStatus, 500), (got["error"].error, got["error"].statusCode));
        Assert.Contains("500", got["error"].message);
        Assert.Equal(WebError.Timeout, got["silent"].error);
        Assert.Equal(WebError.TooLarge, got["huge"].error);
        Assert.Equal(WebError.InvalidUrl, got["ftp"].error);
        Assert.Equal(WebError.InvalidUrl, got["file"].error);
        Assert.Equal(WebError.Network, got["refused"].error);
        Assert.All(got.Values, r => Assert.False(r.success));
        Assert.All(got.Values, r => Assert.Null(r.value));
    }

    [Fact]
    public void Pictures_decode_to_textures_and_keep_the_bytes_as_received()
    {
        using var f = new TempFolders();
        using var server = new TinyServer();
        var png = TinyPng();
        server.Route("/icon.png", 200, "image/png", png);
        // Status and content type claim a picture, but the bytes are HTML. The failure is
        // therefore Decode and not HttpStatus.
        server.Route("/bad.png", 200, "image/png", "<html>not a picture</html>"u8.ToArray());
        WebResult<Texture>? good = null, bad = null;
        Web.GetTexture(server.Url("/icon.png"), 5, r => good = r);
        Web.GetTexture(server.Url("/bad.png"), 5, r => bad = r);
        Settle();
        Web.DeliverPending();

        Assert.True(good!.success, good.ToString());
        // The texture is named after the last part of the address without its extension.
        Assert.Equal((2, 2, "icon"), (good.value!.width, good.value.height, good.value.name));
        Assert.Equal((byte)200, good.value.PendingPixels![1]);
        Assert.Equal(png, good.bytes);

        Assert.Equal(WebError.Decode, bad!.error);
        Assert.Null(bad.value);
    }

    [Fact]
    public void A_reset_drops_undelivered_results_and_a_failing_callback_does_not_stop_the_others()
    {
        using var f = new TempFolders();
        using var server = new TinyServer();
        server.Route("/a", 200, "text/plain", "a"u8.ToArray());
        var calls = 0;
        Web.GetBytes(server.Url("/a"), 5, _ => calls++);
        // The result must be complete but undelivered when Reset runs, otherwise nothing would be
        // there to drop.
        Settle();
        Runtime.Reset();
        Web.DeliverPending();
        Assert.Equal(0, calls);

        // The throwing callback is queued first. The second adds the length of "a", so calls goes
        // from 0 to 1 only if delivery continues past the exception.
        Web.GetBytes(server.Url("/a"), 5, _ => throw new InvalidOperationException("game bug"));
        Web.GetBytes(server.Url("/a"), 5, r => calls += r.value!.Length);
        Settle();
        Web.DeliverPending();
        Assert.Equal(1, calls);
        Assert.Contains(f.Lines, l => l.level == "ERROR" && l.message.Contains("game bug"));
    }

    [Fact]
    public void Per_frame_calls_allocate_nothing()
    {
        using var f = new TempFolders();
        Settings.SetInt("ForcedAdsEnabled", 0);
        // One round before measuring takes the one-time costs, such as loading and compiling, out
        // of the count. The counter covers this thread only.
        Web.DeliverPending();
        Settings.GetInt("ForcedAdsEnabled", 1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Web.DeliverPending();
            Settings.GetInt("ForcedAdsEnabled", 1);
            Settings.HasKey("previous_maze");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
