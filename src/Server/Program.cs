using Silkfall.Server;

// Serves on loopback unless told otherwise (--urls, ASPNETCORE_URLS).
var app = LeaderboardServer.Build(args, builder =>
{
    if (string.IsNullOrEmpty(builder.Configuration["urls"]) && string.IsNullOrEmpty(builder.Configuration["ASPNETCORE_URLS"]))
    {
        builder.WebHost.UseUrls("http://127.0.0.1:5190");
    }
});
app.Run();

/// <summary>The entry point, named so the test host can start the service.</summary>
public partial class Program;
