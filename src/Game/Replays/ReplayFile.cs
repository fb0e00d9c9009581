/*
 * Packs a replay into one byte array and parses it back. Write encodes the header into a buffer of
 * its own, then joins magic, version, header and frames, putting a length before each of the last
 * two. TryRead checks those parts in the same order and hands the header's slice to TryReadHeader.
 * Header fields carry no tags, so Write and TryReadHeader must agree on order and encoding, field
 * by field. Frames pass through undecoded; ReplayPlayback reads them later.
 */
namespace Silkfall.Game.Replays;

/// <summary>A parsed replay: its header and its frames, still encoded.</summary>
public sealed record Replay(ReplayHeader Header, byte[] Frames);

/// <summary>
/// The replay file: "SFRP", a format version, the header, then the frames. Readers check each size
/// against the caps and what is left before reading or allocating, and say plainly what was wrong.
/// </summary>
public static class ReplayFile
{
    /// <summary>
    /// TryRead accepts this number alone, so raising it refuses the files written under the old
    /// one.
    /// </summary>
    public const int FORMAT_VERSION = 1;

    /// <summary>A file past this is refused unread: hours of play fit well under it.</summary>
    public const int MAX_FILE_BYTES = 32 << 20;

    private const int MAX_HEADER_BYTES = 64 << 10;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters: 100 characters of three bytes each come to 300 and
    /// are refused.
    /// </summary>
    private const int MAX_TEXT_BYTES = 256;
    private const int MAX_SETTINGS = 256;

    private static ReadOnlySpan<byte> Magic => "SFRP"u8;

    public static byte[] Write(ReplayHeader header, ReadOnlySpan<byte> frames)
    {
        ArgumentNullException.ThrowIfNull(header);
        // Encoded apart because its length goes into the file ahead of it; 1024 is a starting
        // size, and the buffer grows past it.
        var head = new ReplayBuffer(1024);
        head.WriteString(header.GameVersion);
        head.WriteByte((byte)header.Kind);
        // WriteSigned folds the sign into the lowest bit, so small negatives stay short: -3
        // becomes 5, a single byte.
        head.WriteSigned(header.Seed);
        head.WriteSigned(header.UtcStartTicks);
        head.WriteSigned(header.ScreenWidth);
        head.WriteSigned(header.ScreenHeight);
        // One bit each, matched by the masks in TryReadHeader: Autoplay with HasAds gives 1 | 4 =
        // 5.
        head.WriteByte((byte)((header.Autoplay ? 1 : 0) | (header.Tutorials ? 2 : 0) | (header.HasAds ? 4 : 0) | (header.Daily ? 8 : 0)));
        head.WriteSigned(header.StartLevel);
        head.WriteSigned(header.StartDepth);
        head.WriteString(header.WebStyle);
        head.WriteString(header.SelectedWeb);
        head.WriteVarint((ulong)header.Settings.Count);
        for (var i = 0; i < header.Settings.Count; i++)
        {
            head.WriteString(header.Settings[i].Key);
            head.WriteSigned(header.Settings[i].Value);
        }

        head.WriteSigned(header.Claim.RunId);
        head.WriteSigned(header.Claim.Level);
        head.WriteSigned(header.Claim.Distance);
        head.WriteByte(header.Claim.ReviveUsed ? (byte)1 : (byte)0);
        head.WriteSigned(header.Frames);
        head.WriteSigned(header.RunStartFrame);

        // The spare 32 covers the rest without a resize: 4 bytes of magic, 1 of version and at
        // most 5 for each length.
        var file = new ReplayBuffer(head.Length + frames.Length + 32);
        file.WriteBytes(Magic);
        file.WriteVarint(FORMAT_VERSION);
        file.WriteVarint((ulong)head.Length);
        file.WriteBytes(head.Written);
        file.WriteVarint((ulong)frames.Length);
        file.WriteBytes(frames);
        return file.ToArray();
    }

    /// <summary>Parses a replay; on failure <paramref name="error"/> says what was wrong and nothing is kept.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out Replay? replay, out string error)
    {
        replay = null;
        if (data.Length > MAX_FILE_BYTES)
        {
            error = $"the replay is {data.Length} bytes, over the {MAX_FILE_BYTES} a replay may be";
            return false;
        }

        var reader = new ReplayReader(data);
        // The length test comes first, since slicing shorter data would throw.
        if (data.Length < Magic.Length || !data[..Magic.Length].SequenceEqual(Magic))
        {
            error = "not a replay file";
            return false;
        }

        reader.TrySkip(Magic.Length);

        if (!reader.TryVarint(out var version))
        {
            error = "the replay is cut short before its format version";
            return false;
        }

        if (version != FORMAT_VERSION)
        {
            error = version > FORMAT_VERSION
                ? $"the replay's format {version} is newer than this game reads ({FORMAT_VERSION})"
                : $"the replay's format {version} is not one this game reads";
            return false;
        }

        // Once under the cap, the length also fits the int casts below.
        if (!reader.TryVarint(out var headLength) || headLength > MAX_HEADER_BYTES || headLength > (ulong)reader.Remaining)
        {
            error = "the replay's header is cut short or too large";
            return false;
        }

        // Sliced before the skip, because Rest starts at the reader's position; the slice also
        // keeps header reads out of the frames.
        var headBytes = reader.Rest()[..(int)headLength];
        reader.TrySkip((int)headLength);

        if (!TryReadHeader(headBytes, out var header))
        {
            error = "the replay's header is damaged";
            return false;
        }

        // The frames must fill the rest exactly. With 480 bytes left, a declared 500 reads as cut
        // short, and a declared 460 as damaged.
        if (!reader.TryVarint(out var frameLength) || frameLength != (ulong)reader.Remaining)
        {
            error = frameLength > (ulong)reader.Remaining
                ? "the replay is cut short: its frames end early"
                : "the replay's frames are damaged";
            return false;
        }

        // Copied, so the replay outlives the caller's span.
        replay = new Replay(header!, reader.Rest().ToArray());
        error = string.Empty;
        return true;
    }

    private static bool TryReadHeader(ReadOnlySpan<byte> bytes, out ReplayHeader? header)
    {
        header = null;
        var r = new ReplayReader(bytes);
        // Each read moves the reader on, so the order of these conditions is the format itself.
        // The tick range matters later: ReplayPlayback builds a DateTime from it, which throws
        // outside those bounds.
        if (!r.TryString(MAX_TEXT_BYTES, out var gameVersion)
            || !r.TryByte(out var kind) || kind > (byte)ReplayKind.Daily
            || !r.TryInt(out var seed)
            || !r.TrySigned(out var utcTicks) || utcTicks < DateTime.MinValue.Ticks || utcTicks > DateTime.MaxValue.Ticks
            || !r.TryInt(out var width) || width <= 0
            || !r.TryInt(out var height) || height <= 0
            || !r.TryByte(out var flags)
            || !r.TryInt(out var startLevel) || startLevel < 0
            || !r.TryInt(out var startDepth) || startDepth < 0
            || !r.TryString(MAX_TEXT_BYTES, out var webStyle)
            || !r.TryString(MAX_TEXT_BYTES, out var selectedWeb)
            || !r.TryVarint(out var settingCount) || settingCount > MAX_SETTINGS)
        {
            return false;
        }

        // The count was capped above, before it sizes this array; zero gives an empty one.
        var settings = new ReplaySetting[(int)settingCount];
        for (var i = 0; i < settings.Length; i++)
        {
            if (!r.TryString(MAX_TEXT_BYTES, out var key) || !r.TryInt(out var value))
            {
                return false;
            }

            settings[i] = new ReplaySetting(key, value);
        }

        // The start is checked against the frame count read just before it: with 100 frames, 100
        // passes and 101 fails. Leftover bytes also fail, so a header longer than its fields is
        // refused.
        if (!r.TryInt(out var runId) || !r.TryInt(out var level) || !r.TryInt(out var distance)
            || !r.TryByte(out var revived) || !r.TryInt(out var frames) || frames < 0
            || !r.TryInt(out var runStart) || runStart < 0 || runStart > frames || r.Remaining != 0)
        {
            return false;
        }

        header = new ReplayHeader
        {
            GameVersion = gameVersion,
            Kind = (ReplayKind)kind,
            Seed = seed,
            UtcStartTicks = utcTicks,
            ScreenWidth = width,
            ScreenHeight = height,
            Autoplay = (flags & 1) != 0,
            Tutorials = (flags & 2) != 0,
            HasAds = (flags & 4) != 0,
            Daily = (flags & 8) != 0,
            StartLevel = startLevel,
            StartDepth = startDepth,
            WebStyle = webStyle,
            SelectedWeb = selectedWeb,
            Settings = settings,
            Claim = new ReplayClaim(runId, level, distance, revived != 0),
            Frames = frames,
            RunStartFrame = runStart,
        };
        return true;
    }
}
