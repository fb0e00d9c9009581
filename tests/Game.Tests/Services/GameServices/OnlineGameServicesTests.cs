using Silkfall.Engine.Platform;
using Silkfall.Game.Core;
using Silkfall.Game.Services.GameServices;
using Silkfall.Server.Storage;

namespace Silkfall.Game.Tests.Services.GameServices;

/// <summary>The online client against the real service on loopback keeps every promise the local provider keeps.</summary>
public sealed class OnlineGameServicesTests : GameServicesContract, IDisposable
{
    private readonly TestWorld world = new();
    private readonly LoopbackService service = new(new MovableClock(Noon));
    private readonly OnlineGameServices client;

    public OnlineGameServicesTests()
    {
        client = new OnlineGameServices(service.Address, OnlineCredentials.For(service.Address, null), () => service.Clock.Utc);
        client.DeliverThrough(Dispatcher.Of(world.World));
        // A long, deep run: the contract's values are all within what it could have reached.
        client.NoteRun(new OnlineGameServices.RunNote(1, 3600, 500, 5000));
    }

    protected override IGameServicesPlatform Platform => client;

    protected override void Settle() => OnlineRig.Settle(world, client);

    protected override void SetTime(DateTime utc) => service.Clock.Utc = utc;

    protected override void SeedPlayer(string playerId, string name, string board, long value) =>
        service.Seed(playerId, name, board, BoardKind.Distance, value);

    [Fact]
    public void A_name_set_through_the_client_is_cleaned_and_seen_by_others()
    {
        SignIn();
        Assert.Equal("Night Weaver", Ask<string?>(done => client.SetDisplayName("  Night\tWeaver\u0007 ", done)));

        var profile = Assert.Single(Ask<ProfilesResult>(done => client.LoadProfiles([client.PlayerId], done)).Profiles);
        Assert.Equal("Night Weaver", profile.DisplayName);
    }

    [Fact]
    public void A_report_past_what_the_run_could_reach_is_refused()
    {
        SignIn();
        client.NoteRun(new OnlineGameServices.RunNote(2, 10, 3, 40));

        Assert.False(Ask<bool>(done => client.ReportScore(BOARD, 900, done)));
        Assert.True(Ask<bool>(done => client.ReportScore(BOARD, 40, done)));
    }

    [Fact]
    public void A_token_that_ran_out_is_renewed_without_the_game_noticing()
    {
        SignIn();
        service.Clock.Utc = Noon.AddHours(2);

        Assert.True(Ask<bool>(done => client.ReportScore(BOARD, 12, done)));
        Assert.Equal(12, Ask<ScoresResult>(done => client.LoadScores(ScoreQuery.Today(BOARD), done)).PlayerScore?.Value);
    }

    public void Dispose()
    {
        client.Dispose();
        service.Dispose();
        world.Dispose();
    }
}

/// <summary>Pumps a world and the client until every request has answered.</summary>
internal static class OnlineRig
{
    public static void Settle(TestWorld world, OnlineGameServices client)
    {
        // A report leaves a frame after it is asked, and its answer comes a frame after it lands.
        for (var i = 0; i < 4; i++)
        {
            world.Step(2);
            client.Flush();
        }

        world.Step(2);
    }
}
