/*
 * Answers HTTP requests on a loopback port from a table that tests fill and change while the game
 * runs. The constructor picks a port and starts Serve on a background task, which takes one
 * request at a time, counts it and writes the answer stored for its path, or a 404. The test's
 * thread and that task share the answers and the counts, so both tables are concurrent. Dispose
 * stops the listener, and that ends the loop.
 */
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
    /// <summary>
    /// Looked at only between requests; a loop already waiting for one is ended by stopping the
    /// listener.
    /// </summary>
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Keyed by the path without its leading slash, and case matters: "boats_icon.png", not
    /// "/boats_icon.png".
    /// </summary>
    private readonly ConcurrentDictionary<string, (int status, byte[] body)> answers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> requests = new(StringComparer.Ordinal);

    public ListingServer()
    {
        // Chosen first because Root, and through it the addresses inside the sample listing,
        // contain the port. HttpListener wants its prefix to end in a slash.
        var port = FreePort();
        Root = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(Root);
        listener.Start();
        // Not awaited: the loop runs beside the test until Dispose.
        _ = Task.Run(Serve);
    }

    /// <summary>A server with the sample listing and its pictures: two good icons, a good banner, a broken icon and a banner the server fails on.</summary>
    public static ListingServer WithSampleApps()
    {
        // The pictures of the game's own entry get no answer here. A request for one would meet a
        // 404 but still be counted, so a test can tell that it was made.
        var server = new ListingServer();
        server.Set("boats_icon.png", 200, Picture(128, 128, 60, 170, 250));
        server.Set("boats_banner.png", 200, Picture(640, 360, 250, 190, 60));
        server.Set("trains_icon.png", 200, Picture(128, 128, 90, 200, 110));
        // A picture that is no picture, and one the server fails on.
        server.Set("kites_icon.png", 200, "<html>not a picture</html>");
        server.Set("kites_banner.png", 500, "oops");
        server.SetListing(SampleListing(server.Root));
        return server;
    }

    /// <summary>This game first (never listed), then three apps, then one whose id climbs out of the data folder.</summary>
    public static string SampleListing(string root) => $"""
        <?xml version="1.0" encoding="utf-8"?>
        <moreapps>
          <app id="self"><appbundleid>{CrossPromoManager.OwnBundleId}</appbundleid><icon active="1">{root}self_icon.png</icon><banner active="1">{root}self_banner.png</banner></app>
          <app id="boats"><appbundleid>org.example.boats</appbundleid><googleplayurl>https://store.example/boats</googleplayurl>
            <icon active="1">{root}boats_icon.png</icon><banner active="1">{root}boats_banner.png</banner>
            <title><translation lang="en">Sky Boats</translation><translation lang="ru">Небесные лодки</translation></title></app>
          <app id="trains"><appbundleid>org.example.trains</appbundleid><googleplayurl>https://store.example/trains</googleplayurl>
            <icon active="true">{root}trains_icon.png</icon><banner active="0">{root}boats_banner.png</banner>
            <title><translation lang="en">Cloud Trains</translation></title></app>
          <app id="kites"><appbundleid>org.example.kites</appbundleid><googleplayurl>https://store.example/kites</googleplayurl>
            <icon active="1">{root}kites_icon.png</icon><banner active="1">{root}kites_banner.png</banner>
            <title><translation lang="en">Kites</translation></title></app>
          <app id="../../evil"><appbundleid>org.example.evil</appbundleid><icon active="1">{root}boats_icon.png</icon><banner active="1">{root}boats_banner.png</banner></app>
        </moreapps>
        """;


    /// <summary>"http://127.0.0.1:port/".</summary>
    public string Root { get; }

    public string ListingUrl => Root + "moreapps.xml";

    /// <summary>
    /// Status and body are stored as one value, so a request in progress sees the old answer or the
    /// new one, never a mix of the two.
    /// </summary>
    public void Set(string path, int status, byte[] body) => answers[path] = (status, body);

    public void Set(string path, int status, string body) => Set(path, status, Encoding.UTF8.GetBytes(body));

    public void SetListing(string xml) => Set("moreapps.xml", 200, xml);

    /// <summary>
    /// Counts requests whatever they were answered with, failures and 404s included; a path never
    /// asked for gives 0.
    /// </summary>
    public int RequestsFor(string path) => requests.TryGetValue(path, out var n) ? n : 0;

    /// <summary>An address on this machine where nothing answers.</summary>
    public static string NobodyHome() => $"http://127.0.0.1:{FreePort()}/moreapps.xml";

    /// <summary>A PNG made by the engine's encoder: a rounded card of one colour with a light disc in it.</summary>
    public static byte[] Picture(int width, int height, byte r, byte g, byte b)
    {
        // Four bytes per pixel in the order red, green, blue, alpha, row after row.
        var px = new byte[width * height * 4];
        var corner = MathF.Min(width, height) * 0.18f;
        var disc = MathF.Min(width, height) * 0.3f;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Distance outside the rounded rectangle, and from the middle.
                var dx = MathF.Max(0, MathF.Abs(x + 0.5f - width / 2f) - (width / 2f - corner));
                // With 128 by 128 the corner radius is 23.04 and the straight part reaches 40.96
                // from the middle. Pixel (0, 0) lies 63.5 out both ways, so dx and dy are 22.54;
                // their squares add up to about 1016, above 530.8, and the pixel is transparent.
                // Halfway along an edge one of them is 0 and the pixel stays inside.
                var dy = MathF.Max(0, MathF.Abs(y + 0.5f - height / 2f) - (height / 2f - corner));
                var inside = dx * dx + dy * dy <= corner * corner;
                var mx = x + 0.5f - width / 2f;
                var my = y + 0.5f - height / 2f;
                var light = mx * mx + my * my <= disc * disc ? 0.55f : 0f;
                // Runs from 0.8 in the first row to just under 1 in the last.
                var shade = 0.8f + 0.2f * y / height;
                var i = (y * width + x) * 4;
                // Inside the disc a channel moves 55 percent of the way to 255: 60 becomes 167.25
                // before shading. The result cannot pass 255, so the cast to byte does not wrap.
                px[i] = (byte)((r + (255 - r) * light) * shade);
                px[i + 1] = (byte)((g + (255 - g) * light) * shade);
                px[i + 2] = (byte)((b + (255 - b) * light) * shade);
                px[i + 3] = (byte)(inside ? 255 : 0);
            }
        }
        return Png.Encode(px, width, height);
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free one. The probe is stopped before returning, since
        // the caller could not bind the port otherwise.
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
                // Stopping the listener makes this wait throw, and that is the normal way out of
                // the loop.
                ctx = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            var path = ctx.Request.Url!.AbsolutePath.TrimStart('/');
            // Counted before the answer is written, so a client that has its answer is already in
            // the count.
            requests.AddOrUpdate(path, 1, (_, n) => n + 1);
            var (status, body) = answers.TryGetValue(path, out var a) ? a : (404, Encoding.UTF8.GetBytes("not here"));
            // A client that hangs up halfway costs only its own answer; the loop goes on to the
            // next request.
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
        // Set before the listener stops, so that a loop busy with a request also ends when it
        // comes round again.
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
