using System.Runtime;

namespace Silkfall.Game.Tests;

public sealed class QuietProcessTests
{
    /// <summary>
    /// The steady-frame allocation counts are exact only while no background collection runs beside them:
    /// one that finishes during a frame can count up to 8 KB the frame never allocated.
    /// </summary>
    [Fact]
    public void The_test_process_collects_without_background_collections() =>
        Assert.Equal(GCLatencyMode.Batch, GCSettings.LatencyMode);
}
