using System.Globalization;

namespace AccountServer;

/// <summary>Where the server keeps its data and what it listens on. Nothing secret is built in.</summary>
public sealed record AccountServerOptions
{
    /// <summary>The folder of the SQLite database (the signing key of issued tokens lives in it).</summary>
    public required string DataFolder { get; init; }

    /// <summary>The port on 127.0.0.1; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>The package id the platform proofs are made out to ("{package}/account", "{package}/cloud").</summary>
    public string PackageName { get; init; } = "com.tentacleisles.game";

    public long MaxObjectBytes { get; init; } = 5 * 1024 * 1024;

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(30);

    public static AccountServerOptions FromArgs(string[] args)
    {
        string data = Path.Combine(Environment.CurrentDirectory, "account-server-data");
        var port = 5080;
        var package = "com.tentacleisles.game";
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--data":
                    data = args[i + 1];
                    break;
                case "--port":
                    port = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--package":
                    package = args[i + 1];
                    break;
                default:
                    throw new ArgumentException("unknown option " + args[i]);
            }
        }

        return new AccountServerOptions { DataFolder = data, Port = port, PackageName = package };
    }
}
