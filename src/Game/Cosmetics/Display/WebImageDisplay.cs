using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Engine.UI;

namespace Silkfall.Game.Cosmetics.Display;

/// <summary>A picture of a web style in the menus: every image below it shows the style's picture and material.</summary>
public sealed class WebImageDisplay : Component
{
    /// <summary>Shows whichever style is selected, from the first frame on. Set before it wakes.</summary>
    public bool followsSelection;

    private readonly List<UiImage> images = new(8);
    private Action<Core.IWebStyle>? onSelected;
    private readonly List<Transform> children = new(4);
    private Material? defaultMaterial;
    private bool found;

    /// <summary>The style shown, or null before the first.</summary>
    public WebSelection? Web { get; private set; }

    public void SetWeb(WebSelection selection)
    {
        ArgumentNullException.ThrowIfNull(selection);
        Web = selection;

        // Found on first use rather than when created: a strip adds its copies on its own first frame.
        GameObject.GetComponentsInChildren(images, includeInactive: true);
        if (!found && images.Count > 0)
        {
            defaultMaterial = images[0].Material;
            found = true;
        }

        for (var i = 0; i < images.Count; i++)
        {
            var image = images[i];
            RemoveModifiers(image.Transform);
            if (selection.displayModifier != null)
            {
                World.Instantiate(selection.displayModifier, image.Transform);
            }

            image.Sprite = selection.image;
            image.Material = selection.displayMaterial ?? defaultMaterial;
        }

        images.Clear();
    }

    protected override void Start()
    {
        if (followsSelection && CharacterSelector.GetInstance(World) is { } selector)
        {
            onSelected = style =>
            {
                if (style is WebSelection web)
                {
                    SetWeb(web);
                }
            };
            selector.AddOnSelectedWebAction(onSelected);
        }
    }

    protected override void OnDestroy()
    {
        if (onSelected != null)
        {
            CharacterSelector.GetInstance(World)?.RemoveOnSelectedWebAction(onSelected);
        }
    }

    /// <summary>The picture's children are its modifiers; a new style drops the old ones.</summary>
    private void RemoveModifiers(Transform image)
    {
        children.Clear();
        for (var i = 0; i < image.ChildCount; i++)
        {
            children.Add(image.GetChild(i));
        }

        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.GetComponent<WebDisplayModifier>() != null)
            {
                World.Destroy(children[i].GameObject);
            }
        }

        children.Clear();
    }
}
