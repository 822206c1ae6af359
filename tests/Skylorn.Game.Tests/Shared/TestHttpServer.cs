/*
 * Serves HTTP on a loopback port picked at construction, from a background loop that takes
 * requests one after another. For each request Serve raises the count, asks Answer what to send
 * and writes it as JSON, so a test can change Answer between requests. Dispose cancels the stop
 * token before closing the listener, which ends the loop and drops connections left unanswered.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Skylorn.Game.Tests.Shared;

/// <summary>A web server on 127.0.0.1 for one test: each request gets the answer the test sets.</summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();

    /// <summary>Status, body and extra headers; a null body with status 0 means never answer (until the test ends).</summary>
    public Func<(int status, string? body, (string name, string value)[] headers)> Answer { get; set; } = () => (200, "{}", []);

    /// <summary>
    /// Raised on the server's side before Answer is called, so requests that never get a reply are
    /// counted too.
    /// </summary>
    public int Requests;

    public TestHttpServer()
    {
        // The listener's prefix needs a definite port, so a probe on port 0 has the system pick a
        // free one. The probe must stop before the listener can take that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/remote.json";
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url { get; }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception) when (stop.IsCancellationRequested)
            {
                // Closing the listener breaks off the wait with an exception; once the token is
                // cancelled this is the normal end.
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }
            Interlocked.Increment(ref Requests);
            var (status, body, headers) = Answer();
            if (status == 0)
            {
                // A server that has gone quiet: the connection stays open with no answer.
                _ = Task.Delay(Timeout.Infinite, stop.Token).ContinueWith(_ => ctx.Response.Abort(), TaskScheduler.Default);
                // The loop goes on serving others; cancelling the token ends the delay, and its
                // continuation aborts this response.
                continue;
            }
            try
            {
                ctx.Response.StatusCode = status;
                foreach (var (name, value) in headers)
                {
                    ctx.Response.Headers[name] = value;
                }
                var bytes = Encoding.UTF8.GetBytes(body ?? "");
                ctx.Response.ContentType = "application/json";
                await ctx.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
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
