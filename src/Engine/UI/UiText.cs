using System.Globalization;

namespace Silkfall.Engine.UI;

/// <summary>Where text sits inside its rect.</summary>
public enum UiTextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A string drawn inside the rect. Texts do not stop the pointer unless asked
/// (<see cref="UiGraphic.RaycastTarget"/> is false by default), so a label over the scene never
/// eats a swipe.
/// </summary>
public sealed class UiText : UiGraphic
{
    // Room for a sign and every digit of an int.
    private const int NUMBER_CHARS = 12;

    private string text = "";
    private char[]? number;
    private int numberLength = -1;
    private string? numberText;
    private int fontSize = 40;
    private bool wrap = true;
    private float lineSpacing = 1f;

    public UiText()
    {
        RaycastTarget = false;
    }

    /// <summary>The text shown; after <see cref="SetNumber"/>, the number's digits (made into a string only when read).</summary>
    public string Text
    {
        get => numberLength < 0 ? text : numberText ??= new string(number!, 0, numberLength);
        set
        {
            value ??= "";
            if (numberLength < 0 && text == value)
            {
                return;
            }

            text = value;
            numberLength = -1;
            numberText = null;
            Version++;
        }
    }

    /// <summary>What is drawn: the text, or the digits of the last number set.</summary>
    public ReadOnlySpan<char> Chars => numberLength < 0 ? text.AsSpan() : number.AsSpan(0, numberLength);

    /// <summary>
    /// Shows <paramref name="value"/> in plain decimal digits, with a "+" before a positive one when
    /// <paramref name="plusSign"/> is set, without making a string: counters that change every frame
    /// allocate nothing.
    /// </summary>
    public void SetNumber(int value, bool plusSign = false)
    {
        Span<char> chars = stackalloc char[NUMBER_CHARS];
        var length = 0;
        if (plusSign && value > 0)
        {
            chars[length++] = '+';
        }

        value.TryFormat(chars[length..], out var written, default, CultureInfo.InvariantCulture);
        length += written;
        if (numberLength == length && chars[..length].SequenceEqual(number.AsSpan(0, length)))
        {
            return;
        }

        number ??= new char[NUMBER_CHARS];
        chars[..length].CopyTo(number);
        numberLength = length;
        numberText = null;
        Version++;
    }

    /// <summary>Letter height in canvas units.</summary>
    public int FontSize
    {
        get => fontSize;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            Change(ref fontSize, value);
        }
    }

    public UiTextAlignment Alignment { get; set; } = UiTextAlignment.MiddleCenter;

    /// <summary>Breaks lines at spaces to fit the rect's width; otherwise lines run over.</summary>
    public bool Wrap
    {
        get => wrap;
        set => Change(ref wrap, value);
    }

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Change(ref lineSpacing, value);
    }

    /// <summary>Bumped whenever what the text looks like changes, so a host can keep its layout until then.</summary>
    public int Version { get; private set; }

    /// <summary>The host's cached layout of this text.</summary>
    public object? HostData { get; set; }

    private void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
        }
    }
}
