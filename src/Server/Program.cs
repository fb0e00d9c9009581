using Silkfall.Server;
using Silkfall.Server.Daily;

// The service starts its own executable as a replay worker; see ReplaySandbox.
if (args.Length > 0 && args[0] == ReplayWorker.VERB)
{
    return ReplayWorker.Run(args);
}

// Serves on loopback unless told otherwise (--urls, ASPNETCORE_URLS).
var app = LeaderboardServer.Build(args, builder =>
{
    if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["ASPNETCORE_URLS"]))
    {
        builder.WebHost.UseUrls("http://127.0.0.1:5190");
    }
});
app.Run();
return 0;

/// <summary>The entry point, named so the test host can start the service.</summary>
public partial class Program;
