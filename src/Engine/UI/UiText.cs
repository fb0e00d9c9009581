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
/// (<see cref="UiGraphic.RaycastTarget"/> is false by default), so a score over the play field never
/// eats a swipe.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string text = "";
    private int fontSize = 40;
    private bool wrap = true;
    private float lineSpacing = 1f;

    public UiText()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => text;
        set => Change(ref text, value ?? "");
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
