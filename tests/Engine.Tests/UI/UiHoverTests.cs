/*
 * Tests which object World.Ui reports as hovered, first while the pointer rests and the tree
 * changes, then while the tree rests and the pointer moves. The theory builds low, under and high,
 * puts them into the starting state of the case, lets frames pass to settle the hover, then makes
 * the one named change and lets frames pass again. The pointer is never pressed, so hover comes
 * from its position alone.
 */
using System.Numerics;
using Silkfall.Engine.UI;

namespace Silkfall.Engine.Tests.UI;

/// <summary>
/// A pointer held still over the interface keeps its hover right through whatever changes under it: the
/// answer of the last hit test may be kept only while nothing it rested on changed.
/// </summary>
public class UiHoverTests
{
    // The still pointer, 300 canvas units right of the centre; "low" sits at the centre, "high" covers the pointer.
    private static readonly Vector2 Pointer = UiFixture.Screen(300f, 0f);

    [Theory]
    [InlineData("low moved under the pointer", "low")]
    [InlineData("low grown under the pointer", "low")]
    [InlineData("low scaled up under the pointer", "low")]
    [InlineData("low's panel moved under the pointer", "low")]
    [InlineData("low taken from its panel to under the pointer", "low")]
    [InlineData("high switched on", "high")]
    [InlineData("high's component switched on", "high")]
    [InlineData("high made a raycast target", "high")]
    [InlineData("high switched off", "under")]
    [InlineData("under raised over high", "under")]
    [InlineData("high's group lets the pointer through", "under")]
    [InlineData("high's canvas switched off", "under")]
    [InlineData("high's graphic destroyed", "under")]
    [InlineData("nothing changed", null)]
    public void What_changes_under_a_still_pointer_shows_in_its_hover(string change, string? expected)
    {
        using var ui = new UiFixture();
        var panel = ui.Rect("panel", Vector2.Zero, new Vector2(100f, 100f));
        var low = ui.Button("low", Vector2.Zero, new Vector2(100f, 100f), panel.Transform);
        // Under and layer both cover 250 to 350, where the pointer is; layer is the later sibling,
        // so its child high is hit before under.
        var under = ui.Button("under", new Vector2(300f, 0f), new Vector2(100f, 100f));
        var layer = ui.Rect("layer", new Vector2(300f, 0f), new Vector2(100f, 100f));
        var group = layer.GameObject.AddComponent<UiGroup>();
        var nested = layer.GameObject.AddComponent<Canvas>();
        var high = ui.Button("high", Vector2.Zero, new Vector2(100f, 100f), layer.Transform);
        var highImage = high.GetComponent<UiImage>()!;
        var enters = new List<string>();
        low.GameObject.AddComponent<UiEventTrigger>().Add(PointerEventKind.Enter, () => enters.Add("low"));

        // High starts out of the way for the cases that bring it in; under starts hidden where high stays.
        switch (change)
        {
            case "high switched on":
                high.GameObject.SetActive(false);
                break;
            case "high's component switched on":
                highImage.Enabled = false;
                high.Enabled = false;
                break;
            case "high made a raycast target":
                highImage.RaycastTarget = false;
                high.Enabled = false;
                break;
            case "low moved under the pointer":
            case "low grown under the pointer":
            case "low scaled up under the pointer":
            case "low's panel moved under the pointer":
            case "low taken from its panel to under the pointer":
            case "nothing changed":
                under.GameObject.SetActive(false);
                layer.GameObject.SetActive(false);
                break;
        }

        ui.World.Input.SetPointer(0, false, Pointer);
        ui.Frame();
        // The first frame takes in the pointer and the new tree; the second runs with nothing
        // changed, so a kept answer can be in use when the change below comes.
        ui.Frame();
        var before = ui.World.Ui.HoveredObject?.Name;

        // Both switches go by the case's text and have no default, so a name that differs by one
        // letter changes nothing and shows up only at the asserts.
        switch (change)
        {
            case "low moved under the pointer":
                low.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(300f, 0f);
                break;
            case "low grown under the pointer":
                // Centred on 0, a width of 700 reaches from -350 to 350 and so takes in the
                // pointer at 300; the scale of 7 in the next case does the same to the 100 wide
                // button.
                low.GetComponent<UiRect>()!.SizeDelta = new Vector2(700f, 100f);
                break;
            case "low scaled up under the pointer":
                low.Transform.LocalScale = new Vector3(7f, 1f, 1f);
                break;
            case "low's panel moved under the pointer":
                panel.AnchoredPosition = new Vector2(300f, 0f);
                break;
            case "low taken from its panel to under the pointer":
                // Layer is inactive in this case, so low goes to layer's parent, the canvas root,
                // and not under layer, where it would be hidden too.
                low.Transform.SetParent(layer.Transform.Parent);
                low.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(300f, 0f);
                break;
            case "high switched on":
                high.GameObject.SetActive(true);
                break;
            case "high's component switched on":
                // Only the image comes back on; the button component stays disabled, and high is
                // hovered all the same.
                highImage.Enabled = true;
                break;
            case "high made a raycast target":
                highImage.RaycastTarget = true;
                break;
            case "high switched off":
                high.GameObject.SetActive(false);
                break;
            case "under raised over high":
                under.Transform.SetAsLastSibling();
                break;
            case "high's group lets the pointer through":
                group.BlocksRaycasts = false;
                break;
            case "high's canvas switched off":
                nested.Enabled = false;
                break;
            case "high's graphic destroyed":
                high.Enabled = false;
                ui.World.Destroy(highImage);
                // Destroy takes effect at the end of a frame, so one more frame is needed before
                // the two below run without the image.
                ui.Frame();
                break;
        }

        ui.Frame();
        ui.Frame();

        // The hover must differ beforehand, or the case would prove nothing. When null is expected
        // the hover is null before as well, and comparing with "something" lets that pass.
        Assert.NotEqual(expected ?? "something", before);
        Assert.Equal(expected, ui.World.Ui.HoveredObject?.Name);
        // Low must be entered once over the two frames after it comes under the pointer, and not
        // at all in the cases that end on another object or on none.
        Assert.Equal(expected == "low" ? ["low"] : [], enters);
    }

    [Fact]
    public void A_pointer_moved_onto_a_still_button_hovers_it_and_off_again_leaves_it()
    {
        using var ui = new UiFixture();
        ui.Button("button", Vector2.Zero, new Vector2(100f, 100f));

        // The button ends at 50, so the pointer at 300 starts well clear of it.
        ui.World.Input.SetPointer(0, false, Pointer);
        ui.Frame();
        Assert.Null(ui.World.Ui.HoveredObject);

        ui.World.Input.SetPointer(0, false, UiFixture.Screen(0f, 0f));
        ui.Frame();
        Assert.Equal("button", ui.World.Ui.HoveredObject?.Name);

        ui.World.Input.SetPointer(0, false, Pointer);
        ui.Frame();
        Assert.Null(ui.World.Ui.HoveredObject);
    }
}
