/*
 * Rewrites the swipes of a recorded replay without breaking its format. It walks the frame bytes
 * record by record, changes the X of each pointer record in place and writes the result out under
 * the unchanged header, so the claim stays while the input differs. Each case must read exactly
 * its record's payload, or the next byte taken as a kind would be wrong.
 */
using System.Buffers.Binary;
using Silkfall.Game.Replays;

namespace Silkfall.Game.Tests.Replays;

/// <summary>Edits a replay's frames the way a cheat would: the file stays well formed, the input changes.</summary>
internal static class ReplayFrames
{
    /// <summary>The same replay with every recorded finger position mirrored across the screen's middle: each swipe goes the other way.</summary>
    public static byte[] MirrorPointers(byte[] file)
    {
        Assert.True(ReplayFile.TryRead(file, out var replay, out var error), error);
        var frames = replay!.Frames;
        var moved = 0;
        var reader = new ReplayReader(frames);
        while (reader.Remaining > 0)
        {
            Assert.True(reader.TryByte(out var kind));
            switch ((ReplayRecord)kind)
            {
                case ReplayRecord.Clock:
                    reader.TrySigned(out _);
                    break;
                // The payload is one byte followed by eight more that begin with X as a float. On
                // a screen 540 wide an X of 100 becomes 440.
                case ReplayRecord.Pointer:
                    reader.TryByte(out _);
                    var at = reader.Position;
                    var x = BinaryPrimitives.ReadSingleLittleEndian(frames.AsSpan(at));
                    BinaryPrimitives.WriteSingleLittleEndian(frames.AsSpan(at), replay.Header.ScreenWidth - x);
                    // Reading and writing through the span does not move the reader, so all eight
                    // bytes are still to be skipped.
                    reader.TrySkip(8);
                    moved++;
                    break;
                case ReplayRecord.Navigation or ReplayRecord.Focus or ReplayRecord.AppPause:
                    reader.TryByte(out _);
                    break;
                // These records are the kind byte alone, so there is nothing to step over.
                case ReplayRecord.Frame or ReplayRecord.Back or ReplayRecord.Pause:
                    break;
                case ReplayRecord.AdsReady:
                    reader.TryByte(out _);
                    reader.TryString(256, out _);
                    break;
                case ReplayRecord.AdLoaded or ReplayRecord.AdOpened or ReplayRecord.AdClosed:
                    reader.TryVarint(out _);
                    break;
                case ReplayRecord.AdLoadFailed or ReplayRecord.AdShowFailed:
                    reader.TryVarint(out _);
                    reader.TryByte(out _);
                    reader.TryString(256, out _);
                    break;
                case ReplayRecord.AdReward:
                    reader.TryVarint(out _);
                    reader.TryString(256, out _);
                    reader.TrySigned(out _);
                    break;
                // The length of an unknown record cannot be told, so the walk stops here. A new
                // ReplayRecord kind needs its own case.
                default:
                    Assert.Fail($"record {kind} is not one this editor knows");
                    break;
            }
        }

        // Without a pointer record the output would carry the same input, and a test expecting a
        // refusal would mislead.
        Assert.True(moved > 0, "the replay had no finger to move");
        return ReplayFile.Write(replay.Header, frames);
    }
}
