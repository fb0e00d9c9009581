/*
 * Checks how an informational version string is split into the number shown to players and the
 * longer text for the log, and that this test assembly carries the game's own number.
 */
using System.Reflection;
using Silkfall.Game.Core;

namespace Silkfall.Game.Tests.Core;

public sealed class GameVersionTests
{
    [Theory]
    [InlineData("0.1.0+06d6e39c8a7962f47ff06a1d975412a293a3c9d6", "0.1.0", "0.1.0+06d6e39")]
    [InlineData("0.1.0", "0.1.0", "0.1.0")]
    [InlineData("1.2.0-beta.3+abc", "1.2.0-beta.3", "1.2.0-beta.3+abc")]
    [InlineData(null, "2.3.4", "2.3.4")]
    [InlineData(" ", "2.3.4", "2.3.4")]
    public void The_player_sees_the_number_and_the_log_also_names_the_commit(string? informational, string number, string full)
    {
        // The fallback's fourth part is dropped, so null and blank text both give 2.3.4. A commit
        // is cut to seven characters, while the shorter abc stays whole.
        Assert.Equal((number, full), GameVersion.Parse(informational, new Version(2, 3, 4, 0)));
    }

    [Fact]
    public void Every_assembly_of_the_build_carries_the_same_version()
    {
        // One place holds the version; a project that set its own would make replays disagree with their game.
        var tests = typeof(GameVersionTests).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
        // The plus sign on both sides ends the match at the number: 1.2.0+ is no prefix of
        // 1.2.0-beta+, yet a version without a commit still matches.
        Assert.StartsWith(GameVersion.Number + "+", tests + "+", StringComparison.Ordinal);
        // The .NET SDK falls back to 1.0.0 when a project sets no version.
        Assert.NotEqual("1.0.0", GameVersion.Number);
    }
}
