/*
 * Starts the account server from the command-line options, prints the addresses it serves and its
 * data folder, then waits for shutdown before the server is disposed.
 */
using AccountServer;

var options = AccountServerOptions.FromArgs(args);
await using var server = await AccountServerHost.StartAsync(options);
Console.WriteLine("Account server on " + server.BaseUrl + ", data in " + Path.GetFullPath(options.DataFolder));
Console.WriteLine("  game API root:   " + server.BaseUrl);
Console.WriteLine("  token service:   " + server.TokenServiceUrl);
Console.WriteLine("  cloud sign-in:   " + server.CloudSignInUrl);
Console.WriteLine("  storage bucket:  " + server.BucketUrl("main"));
await server.WaitForShutdownAsync();
