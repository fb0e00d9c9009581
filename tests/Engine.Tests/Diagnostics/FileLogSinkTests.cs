/*
 * Checks that FileLogSink and the logger survive a disk that takes no data. FullDiskStream accepts
 * writes and fails on flush, which imitates a full disk on any platform, and one test uses the
 * real device where it exists.
 */
using Silkfall.Engine.Diagnostics;

namespace Silkfall.Engine.Tests.Diagnostics;

public class FileLogSinkTests
{
    [Fact]
    public void A_disk_that_refuses_every_write_loses_the_lines_but_never_throws()
    {
        var stream = new FullDiskStream();
        var sink = new FileLogSink(stream);

        // Straight to the sink, not through the logger: the sink itself must hold, even at close.
        var write = Record.Exception(() => sink.Write(LogLevel.Error, "a line the disk will not take"));
        var dispose = Record.Exception(sink.Dispose);

        // Write lets the failure out to its caller; Dispose has to swallow it and still close the
        // stream.
        Assert.IsType<IOException>(write);
        Assert.Null(dispose);
        Assert.True(stream.Closed, "the file was not released");
        Assert.True(stream.WriteAttempts > 0);
    }

    [Fact]
    public void The_logger_keeps_going_past_a_sink_that_throws()
    {
        using var sink = new FileLogSink(new FullDiskStream());
        var memory = new MemoryLogSink();
        // The failing sink is registered first, so a logger that stopped at its exception would
        // not reach memory.
        Log.AddSink(sink);
        Log.AddSink(memory);
        try
        {
            Log.Warning("still heard after the full disk");
        }
        finally
        {
            // The logger is static, so a sink left behind would go on hearing lines from later
            // tests.
            Log.RemoveSink(sink);
            Log.RemoveSink(memory);
        }

        Assert.True(memory.Contains("still heard after the full disk"));
    }

    [SkippableFact]
    public void Logging_to_a_real_full_device_and_closing_it_is_harmless()
    {
        Skip.IfNot(File.Exists("/dev/full"), "/dev/full exists on Linux only");
        var sink = new FileLogSink("/dev/full");

        Assert.IsType<IOException>(Record.Exception(() => sink.Write(LogLevel.Info, "nowhere to go")));
        Assert.Null(Record.Exception(sink.Dispose));
    }

    /// <summary>A file on a disk with no room left: writes are buffered, and each flush fails as the system says.</summary>
    private sealed class FullDiskStream : MemoryStream
    {
        /// <summary>
        /// Not lowered by a failed flush, so once something is written each later flush throws, the
        /// one in Dispose included.
        /// </summary>
        private int pending;

        public int WriteAttempts { get; private set; }

        public bool Closed { get; private set; }

        public override void Write(byte[] buffer, int offset, int count) => Buffer(count);

        public override void Write(ReadOnlySpan<byte> buffer) => Buffer(buffer.Length);

        public override void Flush()
        {
            if (pending > 0)
            {
                throw new IOException("No space left on device");
            }
        }

        protected override void Dispose(bool disposing)
        {
            // Set before Flush can throw, so the test can tell that the close was reached.
            Closed = true;
            base.Dispose(disposing);
            Flush();
        }

        private void Buffer(int count)
        {
            WriteAttempts++;
            pending += count;
        }
    }
}
