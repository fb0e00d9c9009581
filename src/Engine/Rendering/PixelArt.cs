/*
 * Turns a text drawing into a texture and the named sprites that cut it up. PixelArt.Parse hands
 * the text to a Reader, which goes through it once, line by line, filling a palette and a list of
 * Drafts, and then packs the drafts into a PixelSheet. Packing waits until the last line because
 * the texture's size depends on every sprite. The first fault ends the read with a
 * PixelArtException, so a caller gets a whole sheet or none.
 */
using System.Globalization;
using System.Numerics;

namespace Silkfall.Engine.Rendering;

/// <summary>The sprites of one pixel-art text file, packed into one texture.</summary>
public sealed class PixelSheet
{
    private readonly Dictionary<string, Sprite> byName;

    /// <summary>
    /// Keeps the list and palette it is given without copying them, so the caller must not change
    /// them afterwards.
    /// </summary>
    internal PixelSheet(string name, Texture texture, List<Sprite> sprites, Dictionary<char, Color> palette)
    {
        Name = name;
        Texture = texture;
        Sprites = sprites;
        Palette = palette;
        byName = new Dictionary<string, Sprite>(sprites.Count, StringComparer.Ordinal);
        foreach (var sprite in sprites)
        {
            // A repeated name would replace the earlier sprite here; the Reader rejects repeats
            // before this point. Lookup is case-sensitive.
            byName[sprite.Name] = sprite;
        }
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>In the order the file lists them.</summary>
    public IReadOnlyList<Sprite> Sprites { get; }

    public IReadOnlyDictionary<char, Color> Palette { get; }

    /// <summary>
    /// Throws on an unknown name; use TryGet where a sprite may be absent.
    /// </summary>
    public Sprite this[string name] => byName.TryGetValue(name, out var sprite)
        ? sprite
        : throw new KeyNotFoundException($"Sheet '{Name}' has no sprite '{name}'.");

    public bool TryGet(string name, out Sprite? sprite) => byName.TryGetValue(name, out sprite);
}

/// <summary>A pixel map that does not follow the format; the message names the line.</summary>
public sealed class PixelArtException : FormatException
{
    public PixelArtException(string sheet, int line, string message)
        : base($"{sheet}:{line}: {message}")
    {
        Sheet = sheet;
        Line = line;
    }

    public string Sheet { get; }

    /// <summary>
    /// Counted from 1 for faults in the text; PixelFont passes 0 for faults that concern a sheet as
    /// a whole.
    /// </summary>
    public int Line { get; }
}

/// <summary>
/// Reads our text pixel maps: a palette of one-character keys, then named sprites drawn one character
/// per pixel. Every sprite of a file lands in one texture, stacked top to bottom with a clear row
/// between them.
/// </summary>
/// <remarks>
/// <code>
/// # a comment
/// ppu 16                          pixels per world unit (default 16)
/// palette
/// .  clear
/// k  #1a1426   outline            key, #RRGGBB or #RRGGBBAA, then any note
/// sprite body pivot 4 3           pivot in pixels from the drawing's top-left (default: centre)
/// ..kk..                          rows until a blank line; every row as wide as the first
/// sprite frame border 2 2 2 2     nine-slice borders in pixels: left bottom right top
/// </code>
/// </remarks>
public static class PixelArt
{
    public const float DefaultPixelsPerUnit = 16f;

    /// <summary>Clear rows between packed sprites, so a sprite's edge never picks up its neighbour.</summary>
    private const int Gap = 1;

    /// <summary>
    /// Makes a new Reader for each call, since a Reader gathers state as it goes and serves one
    /// Read only.
    /// </summary>
    public static PixelSheet Parse(string name, string text)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(text);
        return new Reader(name, text).Read();
    }

    /// <summary>
    /// A sprite as read so far, kept until the texture can be sized. The line is that of its
    /// header, so Pack can point there after reading has moved on.
    /// </summary>
    private sealed class Draft(string name, int line)
    {
        public string Name { get; } = name;

        public int Line { get; } = line;

        public List<string> Rows { get; } = [];

        /// <summary>
        /// Null means no pivot was given, which Pack turns into the centre.
        /// </summary>
        public Vector2? PivotPixels { get; set; }

        public Vector4 Border { get; set; }

        /// <summary>
        /// The first row sets the width, and AddRow holds later rows to it.
        /// </summary>
        public int Width => Rows.Count == 0 ? 0 : Rows[0].Length;
    }

    private sealed class Reader(string sheet, string text)
    {
        private readonly Dictionary<char, Color> palette = [];
        private readonly List<Draft> drafts = [];
        /// <summary>
        /// One value for the whole sheet, applied in Pack: the last ppu line wins, even for sprites
        /// above it.
        /// </summary>
        private float pixelsPerUnit = DefaultPixelsPerUnit;
        private int lineNumber;

        private enum Block
        {
            None,
            Palette,
            Sprite,
        }

        /// <summary>
        /// Each line is first tried as a keyword, then read as content of the open block. The block
        /// decides what a plain line means, and a blank line closes it.
        /// </summary>
        public PixelSheet Read()
        {
            var block = Block.None;
            var lines = text.Split('\n');
            for (var i = 0; i < lines.Length; i++)
            {
                lineNumber = i + 1;
                // Trimming drops the carriage return of Windows line ends along with any
                // indentation, so neither counts as pixels.
                var line = lines[i].Trim();
                if (line.Length == 0)
                {
                    block = Block.None;
                    continue;
                }

                // Tested before the block, so a comment may sit among rows without closing the
                // sprite. It also means '#' cannot be a palette key or begin a row.
                if (line[0] == '#')
                {
                    continue;
                }

                var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                switch (words[0])
                {
                    // Inside a sprite, "ppu" and "palette" can be rows drawn with those letters,
                    // so the guards let them through to AddRow.
                    case "ppu" when block != Block.Sprite:
                        pixelsPerUnit = ParsePositive(words, 1, "ppu");
                        block = Block.None;
                        continue;
                    case "palette" when block != Block.Sprite:
                        block = Block.Palette;
                        continue;
                    // Has no guard, so a new sprite may follow another without a blank line; a row
                    // whose first word is "sprite" is therefore read as a header.
                    case "sprite":
                        drafts.Add(ParseSpriteHeader(words));
                        block = Block.Sprite;
                        continue;
                }

                switch (block)
                {
                    case Block.Palette:
                        ParsePaletteEntry(words);
                        break;
                    case Block.Sprite:
                        // Passes the trimmed line, not the split words, so that a space inside a
                        // row is seen and reported.
                        AddRow(drafts[^1], line);
                        break;
                    default:
                        throw Fail($"expected 'ppu', 'palette' or 'sprite', found '{words[0]}'");
                }
            }

            if (drafts.Count == 0)
            {
                throw new PixelArtException(sheet, lineNumber, "the file draws no sprite");
            }

            return Pack();
        }

        private void ParsePaletteEntry(string[] words)
        {
            var key = words[0];
            if (key.Length != 1)
            {
                throw Fail($"a palette key is one character, found '{key}'");
            }

            if (words.Length < 2)
            {
                throw Fail($"palette key '{key}' has no colour");
            }

            // Palette blocks all add to one dictionary, so a key must be unique across the file,
            // not just within its block.
            if (palette.ContainsKey(key[0]))
            {
                throw Fail($"palette key '{key}' is defined twice");
            }

            palette[key[0]] = ParseColor(words[1]);
        }

        private Color ParseColor(string word)
        {
            if (word == "clear")
            {
                return Color.Clear;
            }

            var hex = word.StartsWith('#') ? word[1..] : string.Empty;
            if ((hex.Length == 6 || hex.Length == 8)
                && uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            {
                // Six digits gain an opaque alpha byte, so both forms unpack alike: #1a1426
                // becomes 0x1A1426FF.
                var rgba = hex.Length == 6 ? (value << 8) | 0xFF : value;
                return new Color(
                    ((rgba >> 24) & 0xFF) / 255f,
                    ((rgba >> 16) & 0xFF) / 255f,
                    ((rgba >> 8) & 0xFF) / 255f,
                    (rgba & 0xFF) / 255f);
            }

            throw Fail($"'{word}' is not a colour: write #RRGGBB, #RRGGBBAA or clear");
        }

        private Draft ParseSpriteHeader(string[] words)
        {
            if (words.Length < 2)
            {
                throw Fail("a sprite needs a name");
            }

            var name = words[1];
            if (drafts.Exists(d => d.Name == name))
            {
                throw Fail($"sprite '{name}' is drawn twice");
            }

            var draft = new Draft(name, lineNumber);
            // Settings start after the keyword and name, in either order. Each case steps over its
            // own word and its numbers, so a surplus number is met as an unknown setting and
            // fails.
            var i = 2;
            while (i < words.Length)
            {
                switch (words[i])
                {
                    case "pivot":
                        draft.PivotPixels = new Vector2(ParseNumber(words, i + 1, "pivot"), ParseNumber(words, i + 2, "pivot"));
                        i += 3;
                        break;
                    case "border":
                        draft.Border = new Vector4(
                            ParseNumber(words, i + 1, "border"),
                            ParseNumber(words, i + 2, "border"),
                            ParseNumber(words, i + 3, "border"),
                            ParseNumber(words, i + 4, "border"));
                        i += 5;
                        break;
                    default:
                        throw Fail($"unknown sprite setting '{words[i]}' (expected pivot or border)");
                }
            }

            return draft;
        }

        /// <summary>
        /// Checks each character against the palette read so far, so a key must be defined above
        /// the first row that uses it.
        /// </summary>
        private void AddRow(Draft draft, string row)
        {
            for (var c = 0; c < row.Length; c++)
            {
                if (!palette.ContainsKey(row[c]))
                {
                    throw Fail(char.IsWhiteSpace(row[c])
                        ? $"sprite '{draft.Name}' has a space in a row at column {c + 1}"
                        : $"'{row[c]}' at column {c + 1} is not in the palette");
                }
            }

            if (draft.Rows.Count > 0 && row.Length != draft.Width)
            {
                throw Fail($"sprite '{draft.Name}' row is {row.Length} pixels wide, the first was {draft.Width}");
            }

            draft.Rows.Add(row);
        }

        private PixelSheet Pack()
        {
            var width = 0;
            // Starts at minus one gap because gaps lie only between sprites: heights 3 and 5 give
            // -1 + 4 + 6 = 9 rows.
            var height = -Gap;
            foreach (var draft in drafts)
            {
                if (draft.Rows.Count == 0)
                {
                    throw new PixelArtException(sheet, draft.Line, $"sprite '{draft.Name}' has no rows");
                }

                width = Math.Max(width, draft.Width);
                height += draft.Rows.Count + Gap;
            }

            // Pixels that no sprite covers, in the gap rows and to the right of narrower sprites,
            // are left at zero.
            var texture = new Texture(sheet, width, height, new byte[width * height * 4]);
            var sprites = new List<Sprite>(drafts.Count);
            var top = 0;
            foreach (var draft in drafts)
            {
                for (var y = 0; y < draft.Rows.Count; y++)
                {
                    var row = draft.Rows[y];
                    for (var x = 0; x < row.Length; x++)
                    {
                        texture.SetPixel(x, top + y, palette[row[x]]);
                    }
                }

                var w = draft.Width;
                var h = draft.Rows.Count;
                // Turns pixels counted down from the top-left into fractions counted up from the
                // bottom: pivot 4 3 on an 8 by 12 sprite gives (0.5, 0.75). Neither divisor can be
                // zero, as empty sprites were rejected above and a row has at least one character.
                // A pivot outside the drawing is allowed.
                var pivot = draft.PivotPixels is { } p ? new Vector2(p.X / w, 1f - p.Y / h) : new Vector2(0.5f, 0.5f);
                sprites.Add(new Sprite(draft.Name, texture, 0, top, w, h, pixelsPerUnit, pivot) { Border = draft.Border });
                top += h + Gap;
            }

            return new PixelSheet(sheet, texture, sprites, palette);
        }

        /// <summary>
        /// A missing word fails like a malformed one, so callers may pass an index past the end.
        /// The invariant culture keeps '.' as the decimal point on every machine, and NaN and
        /// infinities are refused.
        /// </summary>
        private float ParseNumber(string[] words, int index, string setting)
        {
            if (index < words.Length
                && float.TryParse(words[index], NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
                && float.IsFinite(value))
            {
                return value;
            }

            throw Fail($"'{setting}' expects numbers");
        }

        private float ParsePositive(string[] words, int index, string setting)
        {
            var value = ParseNumber(words, index, setting);
            return value > 0f ? value : throw Fail($"'{setting}' must be above zero");
        }

        /// <summary>
        /// Returns the exception for the caller to throw, stamped with the line being read. Pack
        /// builds its own instead, because by then lineNumber stands at the last line.
        /// </summary>
        private PixelArtException Fail(string message) => new(sheet, lineNumber, message);
    }
}
