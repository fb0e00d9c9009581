using System.Text;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;
using Silkfall.Game.UI;

namespace Silkfall.Game.Services.DistanceLines;

/// <summary>Writes a label that comes from outside: cut short, and with what the font cannot draw shown as "?".</summary>
public sealed class DistanceTextFormatter : Component
{
    public const string ELLIPSIS = "...";

    public int maxCharacterCount = 10;

    private UiText? text;

    public UiText? Text => text ??= GetComponent<UiText>();

    public void SetData(Color color, string value)
    {
        if (Text is not { } label)
        {
            return;
        }

        label.Text = Format(value ?? "", maxCharacterCount);
        label.Color = color;
    }

    public void SetOutline(Color color, float size)
    {
        var outline = GetComponent<SquareOutline>() ?? GameObject.AddComponent<SquareOutline>();
        outline.EffectColor = color;
        outline.EffectDistance = new System.Numerics.Vector2(size, size);
    }

    /// <summary>A name one character over the limit still shows whole: cutting it would not make it shorter.</summary>
    public static string Format(string value, int maxCharacterCount)
    {
        if (value.Length > maxCharacterCount + 1)
        {
            var cut = maxCharacterCount;
            // Never leave half of a surrogate pair at the cut.
            if (cut > 0 && char.IsHighSurrogate(value[cut - 1]))
            {
                cut--;
            }

            value = string.Concat(value.AsSpan(0, cut), ELLIPSIS);
        }

        var font = GameFont.Font;
        var shown = new StringBuilder(value.Length);
        foreach (var rune in value.EnumerateRunes())
        {
            shown.Append(rune.Value == ' ' || font.Has(rune.Value) ? rune.ToString() : "?");
        }

        return shown.ToString();
    }
}
