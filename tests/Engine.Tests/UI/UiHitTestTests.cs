/*
 * Checks which object a raycast finds at a screen point, and whether that point counts as over a
 * control or just over the interface. Each test builds a small canvas tree with UiFixture, runs a
 * frame so that the layout is up to date, and then asks World.Ui about one or two points. Points
 * are given in canvas units from the centre and turned into pixels by UiFixture.Screen.
 */
using System.Numerics;
using Silkfall.Engine.UI;

namespace Silkfall.Engine.Tests.UI;

public class UiHitTestTests
{
    /// <summary>Two overlapping images, "Back" then "Front" (a later sibling, so drawn on top), with a change to "Front".</summary>
    [Theory]
    [InlineData("nothing", "Front")]
    [InlineData("front raycasts off", "Back")]
    [InlineData("front group lets the pointer through", "Back")]
    [InlineData("front inactive", "Back")]
    [InlineData("front under a switched-off canvas", "Back")]
    [InlineData("front disabled", "Back")]
    [InlineData("back has a child over the spot", "Front")]
    [InlineData("front on a canvas sorted below", "Back")]
    [InlineData("back on a canvas sorted above", "Back")]
    public void The_topmost_raycast_target_under_the_pointer_is_hit(string change, string expected)
    {
        using var ui = new UiFixture();
        // Back spans -100 to 100 and Front -50 to 150 across, so the spot tested at x = 10 lies on
        // both, and the answer depends on drawing order and on the change alone.
        var back = ui.Image("Back", Vector2.Zero, new Vector2(200f, 200f));
        var front = ui.Image("Front", new Vector2(50f, 0f), new Vector2(200f, 200f));
        switch (change)
        {
            case "front raycasts off":
                front.RaycastTarget = false;
                break;
            case "front group lets the pointer through":
                front.GameObject.AddComponent<UiGroup>().BlocksRaycasts = false;
                break;
            case "front inactive":
                front.GameObject.SetActive(false);
                break;
            case "front under a switched-off canvas":
                front.GameObject.AddComponent<Canvas>().Enabled = false;
                break;
            case "front disabled":
                front.Enabled = false;
                break;
            // The child covers -25 to 25, so the spot is on it too, but it is drawn with Back's
            // subtree, before the later sibling Front, and Front stays the answer.
            case "back has a child over the spot":
                ui.Image("BackChild", Vector2.Zero, new Vector2(50f, 50f), back.Transform);
                break;
            case "front on a canvas sorted below":
                MoveToOwnCanvas(ui, front, sortOrder: -1);
                break;
            case "back on a canvas sorted above":
                MoveToOwnCanvas(ui, back, sortOrder: 1);
                break;
        }

        ui.Frame();

        Assert.Equal(expected, ui.World.Ui.Raycast(UiFixture.Screen(10f, 0f))?.Name);
    }

    [Fact]
    public void A_group_that_lets_the_pointer_through_still_lets_a_child_group_block_when_it_ignores_its_parents()
    {
        using var ui = new UiFixture();
        ui.Image("Back", Vector2.Zero, new Vector2(200f, 200f));
        var panel = ui.Rect("Panel", Vector2.Zero, new Vector2(200f, 200f));
        panel.GameObject.AddComponent<UiGroup>().BlocksRaycasts = false;
        var passive = ui.Image("Passive", new Vector2(-50f, 0f), new Vector2(50f, 50f), panel.Transform);
        var solid = ui.Image("Solid", new Vector2(50f, 0f), new Vector2(50f, 50f), panel.Transform);
        // This group's BlocksRaycasts is left at its default; ignoring the parents cuts it off
        // from the panel's false, so Solid is hit while Passive, without a group of its own, lets
        // the ray through to Back.
        var own = solid.GameObject.AddComponent<UiGroup>();
        own.IgnoreParentGroups = true;
        ui.Frame();

        Assert.Equal("Back", ui.World.Ui.Raycast(UiFixture.Screen(-50f, 0f))?.Name);
        Assert.Equal("Solid", ui.World.Ui.Raycast(UiFixture.Screen(50f, 0f))?.Name);
        Assert.NotNull(passive);
    }

    [Theory]
    [InlineData("button", true)]
    [InlineData("child of button", true)]
    [InlineData("empty canvas", false)]
    [InlineData("plain image", false)]
    [InlineData("image in a group", true)]
    [InlineData("image in a group with raycasts off", false)]
    [InlineData("text in a group", false)]
    public void A_touch_is_over_a_control_only_on_controls_and_inside_groups(string target, bool expected)
    {
        using var ui = new UiFixture();
        var button = ui.Button("Pause", new Vector2(-300f, 0f), new Vector2(100f, 100f));
        // Label, 40 wide, and Icon, 20 wide, both sit at the button's centre; only Icon is a
        // raycast target, so the "child of button" case hits Icon and must count as the button it
        // belongs to.
        ui.Image("Label", Vector2.Zero, new Vector2(40f, 40f), button.Transform).RaycastTarget = false;
        ui.Image("Icon", Vector2.Zero, new Vector2(20f, 20f), button.Transform);
        ui.Image("Decoration", new Vector2(300f, 0f), new Vector2(100f, 100f));
        var menu = ui.Rect("Menu", new Vector2(0f, 500f), new Vector2(400f, 200f));
        menu.GameObject.AddComponent<UiGroup>();
        ui.Image("Panel", new Vector2(-100f, 0f), new Vector2(100f, 100f), menu.Transform);
        ui.Image("Glass", new Vector2(0f, 0f), new Vector2(50f, 50f), menu.Transform).RaycastTarget = false;
        ui.Rect("Caption", new Vector2(100f, 0f), new Vector2(50f, 50f), menu.Transform).GameObject.AddComponent<UiText>();
        ui.Frame();

        // The button case uses (-330, 30), inside the button's -350 to -250 but outside Label and
        // Icon, so the button's own image is hit. The last arm serves "text in a group", over
        // Caption.
        var point = target switch
        {
            "button" => UiFixture.Screen(-330f, 30f),
            "child of button" => UiFixture.Screen(-300f, 0f),
            "empty canvas" => UiFixture.Screen(0f, -500f),
            "plain image" => UiFixture.Screen(300f, 0f),
            "image in a group" => UiFixture.Screen(-100f, 500f),
            "image in a group with raycasts off" => UiFixture.Screen(0f, 500f),
            _ => UiFixture.Screen(100f, 500f),
        };

        Assert.Equal(expected, ui.World.Ui.IsPointerOverControl(point));
        // Being over the interface needs only a hit: the plain image counts here though it is not
        // a control, and it is the one target for which the two answers differ.
        Assert.Equal(target is not ("empty canvas" or "image in a group with raycasts off" or "text in a group"), ui.World.Ui.IsPointerOverUi(point));
    }

    private static void MoveToOwnCanvas(UiFixture ui, UiImage image, int sortOrder)
    {
        var root = ui.World.CreateObject("Canvas " + sortOrder);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // Saved before the change of parent and set again after it, so the image keeps its offset
        // from the centre of the new canvas. The orders used, -1 and 1, put that canvas below and
        // above the fixture's, which keeps its default order.
        var position = image.Rect.AnchoredPosition;
        image.Transform.SetParent(root.Transform, keepWorldPosition: false);
        image.Rect.AnchoredPosition = position;
    }
}
