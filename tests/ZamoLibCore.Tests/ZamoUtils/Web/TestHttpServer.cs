/*
 * Serves real HTTP requests to the web tests from inside the test process. The constructor picks a
 * port, starts the listener and leaves an accept loop running; each accepted request is handled on
 * its own task, where it is read whole, recorded and passed to the test's handler. The response is
 * closed once the handler returns, so handlers only write. Disposing cancels the shared token,
 * which ends both the loop and the handlers that wait on it.
 */
using System.Collections.Concurrent;
using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;

namespace ZamoLibCore.Tests.ZamoUtils.Web;

/// <summary>One request as the test server saw it.</summary>
internal sealed record RecordedRequest(string Method, string PathAndQuery, NameValueCollection Headers, byte[] Body)
{
    public string? Header(string name) => Headers[name];
}

/// <summary>A real HTTP server on 127.0.0.1 and a free port; the handler writes each answer.</summary>
internal sealed class TestHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Func<RecordedRequest, HttpListenerResponse, Task> _handler;
    private readonly CancellationTokenSource _stop = new();

    public TestHttpServer(Func<RecordedRequest, HttpListenerResponse, Task> handler)
    {
        _handler = handler;
        // The listener's prefix needs a concrete port, so one is chosen beforehand.
        Port = FreePort();
        BaseUrl = $"http://127.0.0.1:{Port}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        // The listener is started by now, so a client may connect before the loop first runs.
        _ = Task.Run(Serve);
    }

    public int Port { get; }

    public string BaseUrl { get; }

    /// <summary>
    /// Filled from pool threads while the test's thread reads it, hence a concurrent queue.
    /// </summary>
    public ConcurrentQueue<RecordedRequest> Requests { get; } = new();

    /// <summary>Cancelled when the server stops; handlers that hang wait on it.</summary>
    public CancellationToken Stopping => _stop.Token;

    public string Url(string path) => BaseUrl + path.TrimStart('/');

    public void Dispose()
    {
        // Cancelling comes first, so that the exception Close raises in the waiting accept call is
        // recognised as a normal stop.
        _stop.Cancel();
        _listener.Close();
    }

    public static async Task Write(HttpListenerResponse response, int status, byte[] body, string? contentType = null)
    {
        response.StatusCode = status;
        if (contentType is not null)
        {
            response.ContentType = contentType;
        }

        // Headers leave with the first body bytes, so status, type and length must be set before
        // writing.
        response.ContentLength64 = body.Length;
        await response.OutputStream.WriteAsync(body);
    }

    public static Task Write(HttpListenerResponse response, int status, string body) =>
        Write(response, status, System.Text.Encoding.UTF8.GetBytes(body), "text/plain; charset=utf-8");

    private static int FreePort()
    {
        // Port 0 asks the system for an unused port; the probe then lets go of it for the
        // listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (HttpListenerException)
            {
                return;
            }

            // Not awaited, so a handler that stalls does not hold up later requests.
            _ = Task.Run(() => Handle(context));
        }
    }

    private async Task Handle(HttpListenerContext context)
    {
        try
        {
            using var body = new MemoryStream();
            await context.Request.InputStream.CopyToAsync(body);
            var request = new RecordedRequest(context.Request.HttpMethod, context.Request.Url!.PathAndQuery,
                new NameValueCollection(context.Request.Headers), body.ToArray());
            // Recorded before the handler answers, so a test that has seen the answer also finds
            // its request.
            Requests.Enqueue(request);
            await _handler(request, context.Response);
            context.Response.Close();
        }
        catch (Exception) when (_stop.IsCancellationRequested)
        {
        }
        catch (HttpListenerException)
        {
            // the client went away
        }
    }
}
