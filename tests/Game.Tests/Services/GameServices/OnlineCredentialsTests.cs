/*
 * Tests the swap of a player's credentials for new ones and what becomes of the file on disk.
 * Replace changes what the same instance loads next in each case, but moves the file aside only
 * when it names the player being replaced. Otherwise the file keeps its exact content.
 */
using Silkfall.Game.Services.GameServices;

namespace Silkfall.Game.Tests.Services.GameServices;

public sealed class OnlineCredentialsTests : IDisposable
{
    private static readonly Uri Service = new("http://127.0.0.1:5190/");
    private readonly string install = Directory.CreateTempSubdirectory("silkfall-credentials-").FullName;

    public void Dispose() => Directory.Delete(install, true);

    public static TheoryData<string, string, bool> Files => new()
    {
        // What the file held, and whether the replacement may put it aside.
        { "the forgotten player", "player=old\nsecret=s1\n", true },
        { "another player", "player=other\nsecret=s2\n", false },
        { "damaged lines", "pl@yer\n", false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Replacing_forgotten_credentials_sets_only_that_file_aside(string why, string onFile, bool setAside)
    {
        // Saved only to learn the file's name, which the test then reuses for its own content.
        OnlineCredentials.For(Service, install).Save("x", "y");
        var path = Assert.Single(Directory.GetFiles(install, "*.credentials"));
        File.WriteAllText(path, onFile);
        // A fresh instance, so Load meets the content just written, as a new session would.
        var credentials = OnlineCredentials.For(Service, install);
        _ = credentials.Load();

        // Only the first case's file says player=old, so only that one may be set aside.
        credentials.Replace("old", "new", "s3");

        Assert.Equal(("new", "s3"), credentials.Load());
        Assert.True(setAside == File.Exists(path + ".forgotten"), why);
        if (setAside)
        {
            // The next session starts as the new player; the old file is still there to look at.
            Assert.Equal(onFile, File.ReadAllText(path + ".forgotten"));
            Assert.Equal(("new", "s3"), OnlineCredentials.For(Service, install).Load());
        }
        else
        {
            Assert.Equal(onFile, File.ReadAllText(path));
        }
    }
}
