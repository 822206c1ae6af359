using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.CrossPromo;

/// <summary>
/// A web server on 127.0.0.1 for the cross-promotion: a listing and its pictures by path, each
/// answer replaceable while the game runs, and a count of the requests per path.
/// </summary>
public sealed class ListingServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    private readonly ConcurrentDictionary<string, (int status, byte[] body)> answers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> requests = new(StringComparer.Ordinal);

    public ListingServer()
    {
        var port = FreePort();
        Root = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(Root);
        listener.Start();
        _ = Task.Run(Serve);
    }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string Root { get; }

    public string ListingUrl => Root + "moreapps.xml";

    public void Set(string path, int status, byte[] body) => answers[path] = (status, body);

    public void Set(string path, int status, string body) => Set(path, status, Encoding.UTF8.GetBytes(body));

    public void SetListing(string xml) => Set("moreapps.xml", 200, xml);

    public int RequestsFor(string path) => requests.TryGetValue(path, out var n) ? n : 0;

    /// <summary>An address on this machine where nothing answers.</summary>
    public static string NobodyHome() => $"http://127.0.0.1:{FreePort()}/moreapps.xml";

    /// <summary>A small PNG of one colour with a darker frame, made by the engine's encoder.</summary>
    public static byte[] Picture(int width, int height, byte r, byte g, byte b)
    {
        var px = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var edge = x < 6 || y < 6 || x >= width - 6 || y >= height - 6;
                var i = (y * width + x) * 4;
                px[i] = (byte)(edge ? r / 2 : r);
                px[i + 1] = (byte)(edge ? g / 2 : g);
                px[i + 2] = (byte)(edge ? b / 2 : b);
                px[i + 3] = 255;
            }
        }
        return Png.Encode(px, width, height);
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var path = ctx.Request.Url!.AbsolutePath.TrimStart('/');
            requests.AddOrUpdate(path, 1, (_, n) => n + 1);
            var (status, body) = answers.TryGetValue(path, out var a) ? a : (404, Encoding.UTF8.GetBytes("not here"));
            try
            {
                ctx.Response.StatusCode = status;
                await ctx.Response.OutputStream.WriteAsync(body).ConfigureAwait(false);
                ctx.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        try
        {
            listener.Stop();
            listener.Close();
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
