/*
 * Runs the HTTP server and sends each request to its handler. StartAsync builds the web app, opens
 * the database, fills the route table and starts listening, in that order; only then is BaseUrl
 * known. Serve records a request, lets a queued fault answer in place of the handler, and
 * otherwise looks up the method and path, with storage matched by prefix. DisposeAsync stops the
 * server before it closes the database that the handlers use.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace AccountServer;

/// <summary>
/// A small game-account and cloud-storage server on 127.0.0.1: the five account endpoints under "/api", the token
/// service ("/token"), the sign-in with custom tokens ("/auth/custom-token") and storage buckets under
/// "/storage/b/{bucket}/o/{path}". Login, binding and the token service want a platform proof that the server
/// verifies; a bare account id gets nowhere.
/// </summary>
public sealed class AccountServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly AccountDatabase _db;
    /// <summary>
    /// Filled by Map before the server starts and only read afterwards, so Serve needs no lock for
    /// it.
    /// </summary>
    private Dictionary<string, Func<HttpContext, Task>> _routes = [];
    private Func<HttpContext, Task>? _storage;

    private AccountServerHost(WebApplication app, AccountDatabase db)
    {
        _app = app;
        _db = db;
    }

    /// <summary>
    /// Empty until StartAsync has the server listening; the URLs built from it depend on that.
    /// </summary>
    public string BaseUrl { get; private set; } = string.Empty;

    public string TokenServiceUrl => BaseUrl + "/token";

    public string CloudSignInUrl => BaseUrl + "/auth/custom-token";

    public FaultScript Faults { get; } = new();

    /// <summary>Every request seen, in arrival order, as "METHOD /path".</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public static async Task<AccountServerHost> StartAsync(AccountServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Listen(IPAddress.Loopback, options.Port);
            // The one extra byte lets a body just over the limit reach Storage, which answers 413
            // with a JSON error. Kestrel itself refuses anything larger.
            k.Limits.MaxRequestBodySize = options.MaxObjectBytes + 1;
        });
        var app = builder.Build();
        var db = new AccountDatabase(options.DataFolder);
        var host = new AccountServerHost(app, db);
        // Has to precede the start, or early requests would meet an empty route table and get 404.
        host.Map(options);
        app.Run(host.Serve);
        await app.StartAsync();
        // Read after the start because port 0 is replaced by the real port only once Kestrel has
        // bound it.
        host.BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First().TrimEnd('/');
        return host;
    }

    public string BucketUrl(string bucket) => BaseUrl + "/storage/b/" + bucket;

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _db.Dispose();
    }

    private void Map(AccountServerOptions options)
    {
        var handlers = new Handlers(_db, new TokenSigner(_db.SigningKey()), options);
        // Keys join method and path and compare by exact case, so a known path with another method
        // gives 404, not 405.
        _routes = new Dictionary<string, Func<HttpContext, Task>>(StringComparer.Ordinal)
        {
            ["POST /api/auth/login"] = handlers.Login,
            ["GET /api/user/info"] = handlers.Info,
            ["POST /api/user/update"] = handlers.Update,
            ["POST /api/user/bind_platform"] = handlers.Bind,
            ["POST /api/user/cancel"] = handlers.Cancel,
            ["POST /token"] = handlers.Token,
            ["POST /auth/custom-token"] = handlers.CustomTokenSignIn,
        };
        // Kept out of the table because bucket and object path vary, which an exact key cannot
        // match.
        _storage = handlers.Storage;
    }

    internal async Task Serve(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        // Recorded before the fault check, so requests answered by a fault are in the list too.
        Requests.Enqueue(context.Request.Method + " " + path);
        if (Faults.TryTake(path, out var fault))
        {
            if (fault.Hang)
            {
                // The wait ends when the request is aborted, by the client or by the server
                // stopping. The empty continuation absorbs the cancellation, so the await returns
                // normally.
                await Task.Delay(Timeout.Infinite, context.RequestAborted).ContinueWith(static _ => { });
                return;
            }

            context.Response.StatusCode = fault.Status;
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(fault.Body);
            return;
        }

        if (_routes.TryGetValue(context.Request.Method + " " + path, out var route))
        {
            await route(context);
        }
        else if (path.StartsWith("/storage/b/", StringComparison.Ordinal) && _storage is not null)
        {
            // Takes all methods under the prefix; Storage sorts out PUT and GET itself and answers
            // 405 to others.
            await _storage(context);
        }
        else
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
        }
    }
}
