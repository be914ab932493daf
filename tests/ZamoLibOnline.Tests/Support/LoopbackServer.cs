/*
 * Accepts requests in a background loop and answers each in its own task, so a held request does
 * not stop later ones from arriving. Reply sets what is sent, Hold and Release close and open a
 * gate that each request awaits, and Dispose opens the gate before closing the listener. One lock
 * guards the reply and the gate, while the request count is updated atomically.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ZamoLibOnline.Tests.Support;

/// <summary>
/// A real HTTP server on 127.0.0.1 answering every request with the current reply: a status and a body. While
/// held, requests wait until <see cref="Release"/>, which plays a slow server without any sleeping.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Lock _gate = new();
    /// <summary>
    /// Starts completed, so requests pass straight through until Hold is called.
    /// </summary>
    private TaskCompletionSource _hold = NewReleased();
    private int _status = 200;
    private string _body = "{}";
    private int _requests;

    public LoopbackServer()
    {
        // HttpListener needs an explicit port in its prefix. Binding a socket to port 0 makes the
        // system pick a free one, which is read and released before the listener takes it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = "http://127.0.0.1:" + port + "/config";
        _listener.Prefixes.Add("http://127.0.0.1:" + port + "/");
        _listener.Start();
        _ = Serve();
    }

    public string Url { get; }

    /// <summary>
    /// Counted on arrival, so requests still being held are included.
    /// </summary>
    public int Requests => Volatile.Read(ref _requests);

    public void Reply(int status, string body)
    {
        lock (_gate)
        {
            _status = status;
            _body = body;
        }
    }

    /// <summary>Requests from now on wait for <see cref="Release"/>.</summary>
    public void Hold()
    {
        lock (_gate)
        {
            // A pending gate is kept: replacing it would strand its waiters, as Release completes
            // only the current one.
            if (_hold.Task.IsCompleted)
            {
                // Without this option the waiting requests could resume inside Release, while it
                // holds the lock.
                _hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
        }
    }

    public void Release()
    {
        lock (_gate)
        {
            _hold.TrySetResult();
        }
    }

    public void Dispose()
    {
        // Lets held requests finish waiting; closing the listener then ends the accept loop
        // through the exception caught there.
        Release();
        _listener.Close();
    }

    private static TaskCompletionSource NewReleased()
    {
        var released = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        released.SetResult();
        return released;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            _ = Answer(context);
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        Interlocked.Increment(ref _requests);
        Task hold;
        lock (_gate)
        {
            hold = _hold.Task;
        }

        await hold;
        int status;
        string body;
        // Read after the wait, so a Reply made while a request is held decides its answer.
        lock (_gate)
        {
            status = _status;
            body = _body;
        }

        try
        {
            var bytes = Encoding.UTF8.GetBytes(body);
            context.Response.StatusCode = status;
            context.Response.ContentType = "application/json";
            // The length is in bytes, not characters: "é" is one character but two bytes in UTF-8.
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
            // the client gave up first
        }
    }
}
