/*
 * Exercises the on-disk life of the install credentials in a real temporary directory: creation,
 * reading back, file permissions, a damaged file and what reaches the log. xUnit builds a new
 * instance for each test, so each starts from an empty directory of its own, which Dispose
 * deletes. A further LoadOrCreate on the same directory plays the part of the next launch.
 */
using Silkfall.Game.Services.GameServices;
using Silkfall.Game.Tests.Data;

namespace Silkfall.Game.Tests.Services.GameServices;

public sealed class InstallCredentialsTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("silkfall-credentials-").FullName;

    private string FilePath => Path.Combine(directory, InstallCredentials.FILE_NAME);

    [Fact]
    public void The_first_launch_makes_credentials_the_next_launch_reads_back()
    {
        var first = InstallCredentials.LoadOrCreate(directory);
        var second = InstallCredentials.LoadOrCreate(directory);

        Assert.Equal(first.PlayerId, second.PlayerId);
        Assert.Equal(first.Secret, second.Secret);
        Assert.NotEqual(first.PlayerId, InstallCredentials.CreateEphemeral().PlayerId);
    }

    [SkippableFact]
    public void The_file_is_readable_by_the_user_alone_even_when_it_was_opened_up()
    {
        Skip.If(OperatingSystem.IsWindows(), "Unix permissions");
        // Skip.If has already ended the test on Windows by throwing; this plain check is the form
        // the platform analyzer follows for the Unix-only calls below.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        InstallCredentials.LoadOrCreate(directory);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));

        // Opens the file to group and others (0644): loading an existing file has to bring it back
        // to 0600, not just creating one.
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        InstallCredentials.LoadOrCreate(directory);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void The_secret_stays_out_of_the_log_and_of_its_text()
    {
        // The capture must be in place before LoadOrCreate, which logs the garbage file during the
        // call.
        using var log = new CapturedLog();
        File.WriteAllText(FilePath, "garbage");
        var credentials = InstallCredentials.LoadOrCreate(directory);

        Assert.DoesNotContain(credentials.Secret, credentials.ToString());
        Assert.False(log.Contains(credentials.Secret));
        Assert.True(log.Contains("unreadable"));
    }

    [Fact]
    public void An_unreadable_file_is_kept_aside_not_overwritten()
    {
        File.WriteAllText(FilePath, "player=not valid!\n");

        var made = InstallCredentials.LoadOrCreate(directory);

        Assert.Equal("player=not valid!\n", File.ReadAllText(FilePath + ".unreadable"));
        // Had the replacement not been saved under the usual name, this load would make yet
        // another player id.
        Assert.Equal(made.PlayerId, InstallCredentials.LoadOrCreate(directory).PlayerId);
    }

    public void Dispose() => Directory.Delete(directory, recursive: true);
}
