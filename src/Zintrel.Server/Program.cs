/*
 * Starts the server: reads the settings, opens the database, settles the accepted builds,
 * registers services and limits, then maps the API and runs until shutdown. With no connection
 * string it starts a PostgreSQL cluster of its own first. The schema is upgraded before the host
 * starts, so requests and workers find it current.
 */
using System.Threading.RateLimiting;
using Npgsql;
using ZT.Server;

// Short switches for configuration keys: "--workers 4" sets Zintrel:Workers, which the Bind below
// reads from the Zintrel section.
var switches = new Dictionary<string, string>
{
    ["--data-dir"] = "Zintrel:DataDir",
    ["--connection"] = "Zintrel:ConnectionString",
    ["--accept-builds"] = "Zintrel:AcceptedBuilds",
    ["--workers"] = "Zintrel:Workers",
    ["--verifier"] = "Zintrel:VerifierCommand",
    ["--verifier-args"] = "Zintrel:VerifierArguments",
    ["--postgres-bin"] = "Zintrel:PostgresBin",
};
var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args });
builder.Configuration.AddCommandLine(args, switches);
builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Warning);
if (builder.Configuration["urls"] == null && builder.Configuration["ASPNETCORE_URLS"] == null)
    builder.WebHost.UseUrls("http://127.0.0.1:5080");

var settings = new ServerSettings();
builder.Configuration.GetSection("Zintrel").Bind(settings);

LocalCluster cluster = null;
string connection = settings.ConnectionString;
if (string.IsNullOrWhiteSpace(connection))
{
    cluster = new LocalCluster(settings.DataDir, settings.PostgresBin, settings.PostgresUser).Start();
    connection = cluster.ConnectionString;
    Console.WriteLine($"zintrel-server: own PostgreSQL in {cluster.ClusterDir}, port {cluster.Port}");
}
var db = new NpgsqlDataSourceBuilder(connection).Build();
Schema.Upgrade(db);

foreach (string b in settings.AcceptedBuilds.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
    settings.Builds.Add(b);
var verifier = new Verifier(settings);
if (OperatingSystem.IsLinux()) Verifier.SweepLeftovers();
// Only when the settings name no build is the verifier's own game build accepted; if that is null
// too, the list stays empty and every run submitted is refused.
if (settings.Builds.Count == 0 && verifier.GameBuild() is { } local) settings.Builds.Add(local);
Console.WriteLine("zintrel-server: accepting builds " + (settings.Builds.Count == 0 ? "(none)" : string.Join(", ", settings.Builds)));

builder.Services.AddSingleton(settings);
builder.Services.AddSingleton(db);
builder.Services.AddSingleton<Store>();
builder.Services.AddSingleton(verifier);
builder.Services.AddSingleton<VerificationWorkers>();
// Resolves the singleton registered above, so the instance the host runs is the one the API wakes.
builder.Services.AddHostedService(sp => sp.GetRequiredService<VerificationWorkers>());
builder.WebHost.ConfigureKestrel(k =>
{
    // The margin above the replay limit lets ReadBody see a body slightly too long and answer with
    // its own JSON error before Kestrel cuts it off.
    k.Limits.MaxRequestBodySize = settings.MaxReplayBytes + 1024;
    k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
});

var window = TimeSpan.FromSeconds(settings.RateWindowSeconds);
builder.Services.AddRateLimiter(o =>
{
    o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
    o.OnRejected = (ctx, _) =>
    {
        // The full window length in seconds, not the time left in the current window.
        ctx.HttpContext.Response.Headers.RetryAfter = settings.RateWindowSeconds.ToString();
        return ValueTask.CompletedTask;
    };
    // every request, per address
    o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
        RateLimitPartition.GetFixedWindowLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "-",
            _ => new FixedWindowRateLimiterOptions { PermitLimit = settings.RequestsPerAddress, Window = window }));
    // writes, per player (by token) or, before a player exists, per address
    o.AddPolicy(Api.WritePolicy, ctx =>
    {
        string token = Api.BearerToken(ctx.Request);
        // The prefixes keep token and address keys apart, and hashing keeps the raw token out of
        // the limiter's keys.
        string key = token != null ? "p:" + Convert.ToHexString(Store.HashToken(token)) : "a:" + ctx.Connection.RemoteIpAddress;
        return RateLimitPartition.GetFixedWindowLimiter(key,
            _ => new FixedWindowRateLimiterOptions { PermitLimit = settings.WritesPerPlayer, Window = window });
    });
});

var app = builder.Build();
app.UseRateLimiter();
Api.Map(app);
// Runs once the host has stopped; the data source closes its connections before the cluster, if
// one was started, is shut down.
app.Lifetime.ApplicationStopped.Register(() =>
{
    db.Dispose();
    cluster?.Dispose();
});
app.Run();
