using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Cosmetics.Branching;

/// <summary>
/// A bulb on the rope: its own sprite takes the lit or dark colour of its pair, and the sprites below it (the
/// glow) show only while it is lit.
/// </summary>
public sealed class ChristmasLight : BranchingObject
{
    /// <summary>Colours when lit, by colour index.</summary>
    public Color[] colors = [];

    /// <summary>Colours when dark, by colour index.</summary>
    public Color[] offColors = [];

    private readonly List<SpriteRenderer> found = new(4);
    private SpriteRenderer[] childSprites = [];
    private float[] childAlphas = [];
    private int colorIndex;
    private bool isOn = true;

    public bool IsOn => isOn;

    public int ColorIndex => colorIndex;

    public void SetColor(int index)
    {
        colorIndex = index;
        Refresh();
    }

    public void SetOn(bool on)
    {
        isOn = on;
        Refresh();
    }

    public override void SetAlpha(float alpha)
    {
        base.SetAlpha(alpha);
        for (var i = 0; i < childSprites.Length; i++)
        {
            if (!ReferenceEquals(childSprites[i], sprite))
            {
                childSprites[i].Color = childSprites[i].Color.WithAlpha(childAlphas[i] * alpha);
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        GameObject.GetComponentsInChildren(found, includeInactive: true);
        childSprites = [.. found];
        found.Clear();
        childAlphas = new float[childSprites.Length];
        for (var i = 0; i < childSprites.Length; i++)
        {
            childAlphas[i] = childSprites[i].Color.A;
        }
    }

    private void Refresh()
    {
        if (sprite != null && Pick(isOn ? colors : offColors) is { } own)
        {
            sprite.Color = own.WithAlpha(sprite.Color.A);
        }

        var lit = Pick(colors);
        for (var i = 0; i < childSprites.Length; i++)
        {
            var child = childSprites[i];
            if (ReferenceEquals(child, sprite))
            {
                continue;
            }

            child.Enabled = isOn;
            if (isOn && lit is { } c)
            {
                child.Color = c.WithAlpha(child.Color.A);
            }
        }
    }

    private Color? Pick(Color[] palette) => palette.Length == 0 ? null : palette[Math.Clamp(colorIndex, 0, palette.Length - 1)];
}
