using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.UI;

namespace Silkfall.Game.Cosmetics.Display;

/// <summary>A strip of one picture repeated side by side: its first child, and copies of it to both sides.</summary>
public sealed class WebDisplay : Component
{
    /// <summary>Copies each side of the picture: two make a strip of five.</summary>
    public int additionalDisplayCount = 2;

    private UiImage? mainChild;
    private float xSize;

    public void SetAdditionalDisplayCount(int count)
    {
        if (mainChild == null)
        {
            return;
        }

        for (var i = 1; i <= count; i++)
        {
            // First the copy to the right, then the one to the left, i widths beside the picture.
            Copy(mainChild, new Vector2(xSize * i, 0f));
            Copy(mainChild, new Vector2(-xSize * i, 0f));
        }
    }

    protected override void Start()
    {
        mainChild = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<UiImage>() : null;
        if (mainChild == null)
        {
            return;
        }

        xSize = mainChild.Rect.Size.X;
        SetAdditionalDisplayCount(additionalDisplayCount);
    }

    private void Copy(UiImage main, Vector2 offset)
    {
        var obj = World.CreateObject(main.Name + " copy", main.Transform);
        obj.AddComponent<UiRect>().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), offset, main.Rect.Size, new Vector2(0.5f, 0.5f));
        var copy = obj.AddComponent<UiImage>();
        copy.Sprite = main.Sprite;
        copy.Material = main.Material;
        copy.Color = main.Color;
        copy.RaycastTarget = false;
    }
}
