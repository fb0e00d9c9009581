using System.Numerics;
using Silkfall.Engine.Core;

namespace Silkfall.Engine.UI;

/// <summary>One graphic to draw: where its local rect lands in game-view pixels and the opacity its groups give it.</summary>
public readonly record struct UiDrawItem(UiGraphic Graphic, Matrix3x2 LocalToScreen, float GroupAlpha, Canvas Canvas);

// The draw list: visible graphics in hierarchy order, with the opacity their groups give them.
public sealed partial class UiSystem
{
    /// <summary>Fills <paramref name="items"/> with every visible graphic in draw order.</summary>
    public void CollectDrawList(List<UiDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        RefreshRoots();
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            Collect(root.Transform, root, root.WorldToScreenMatrix, 1f, items);
        }
    }

    private static void Collect(Transform transform, Canvas root, Matrix3x2 worldToScreen, float alpha, List<UiDrawItem> items)
    {
        var obj = transform.GameObject;
        if (!IsShown(obj, root))
        {
            return;
        }

        var group = obj.GetComponent<UiGroup>();
        if (IsLive(group))
        {
            alpha = group!.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }

        var graphic = obj.GetComponent<UiGraphic>();
        if (IsLive(graphic))
        {
            items.Add(new UiDrawItem(graphic!, transform.WorldMatrix * worldToScreen, alpha, root));
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            Collect(transform.GetChild(i), root, worldToScreen, alpha, items);
        }
    }
}
