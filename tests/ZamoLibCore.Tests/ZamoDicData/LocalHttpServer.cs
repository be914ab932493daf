/*
 * Gives the web tests an address that really answers. The constructor picks a port, starts the
 * listener and then a pool task that takes requests one at a time, notes each path and sends the
 * fixed reply. Dispose stops the listener, which makes the pending wait throw and so ends the
 * loop.
 */
using System.Net;
using System.Net.Sockets;

namespace ZamoLibCore.Tests.ZamoDicData;

/// <summary>A real HTTP server on 127.0.0.1 that answers every GET with one fixed status and body.</summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _loop;

    public LocalHttpServer(int status, byte[] body)
    {
        var port = FreePort();
        Root = $"http://127.0.0.1:{port}";
        _listener.Prefixes.Add(Root + "/");
        _listener.Start();
        _loop = Task.Run(async () =>
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try
                {
                    context = await _listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException
                                              or InvalidOperationException)
                {
                    // a stop between the listening check and the wait answers "not started"
                    return;
                }

                // Noted before the reply goes out, so a client that has its answer will find its
                // path here.
                Requests.Add(context.Request.Url!.AbsolutePath);
                context.Response.StatusCode = status;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
        });
    }

    public string Root { get; }

    /// <summary>
    /// Written by the loop and read by the test's thread, hence a concurrent collection; it keeps
    /// no order.
    /// </summary>
    public System.Collections.Concurrent.ConcurrentBag<string> Requests { get; } = new();

    public void Dispose()
    {
        // The stop has to come before the wait, because the loop leaves GetContextAsync only when
        // the listener ends.
        _listener.Stop();
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }

    /// <summary>
    /// Port 0 lets the system choose a free port. The probe is closed on return, so that the
    /// listener, whose prefix needs a fixed number, can take it.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
