/*
 * Pins how the window's size, place and fullscreen flag are saved and loaded, and that a bad file
 * or path yields the default window rather than an exception. Each case works in its own temporary
 * directory, which Dispose deletes.
 */
using Silkfall.Desktop.Files;

namespace Silkfall.Desktop.Tests.Files;

public sealed class WindowStateTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("silkfall-window-").FullName;

    private string StatePath => Path.Combine(directory, DataDirectory.WindowStateFileName);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Fact]
    public void A_saved_window_comes_back_as_it_was()
    {
        // The negative Y must survive, as a window can lie partly beyond the screen's origin.
        var state = new WindowState { Width = 700, Height = 1100, X = 40, Y = -20, Fullscreen = true };
        state.Save(StatePath);

        Assert.Equal(state, WindowState.Load(StatePath));
        Assert.False(File.Exists(StatePath + ".tmp"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("""{ "width": 5, "height": 960 }""")]
    [InlineData("""{ "width": 540, "height": 99999 }""")]
    [InlineData("[1, 2]")]
    public void A_missing_broken_or_absurd_file_gives_the_default_window(string content)
    {
        File.WriteAllText(StatePath, content);
        Assert.Equal(new WindowState(), WindowState.Load(StatePath));
        Assert.Equal(new WindowState(), WindowState.Load(Path.Combine(directory, "absent.json")));
    }

    [Fact]
    public void A_state_file_that_is_a_directory_is_left_alone_with_no_temporary_file_behind()
    {
        // A directory in the file's place makes the write impossible. Save must swallow that
        // failure and clear up after itself, since an exception here would fail the test.
        Directory.CreateDirectory(StatePath);

        new WindowState { Width = 700, Height = 1100 }.Save(StatePath);

        Assert.True(Directory.Exists(StatePath));
        Assert.False(File.Exists(StatePath + ".tmp"));
        Assert.Equal(new WindowState(), WindowState.Load(StatePath));
    }
}
