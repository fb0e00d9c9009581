/*
 * Edits an interface tree that has already been laid out and checks that the layout catches up.
 * The hand-written cases build a tree with UiFixture, run a frame, make a change and compare hits,
 * sizes, positions or tints with values worked out beforehand. The seeded test makes random edits
 * over 400 frames and, after each frame, walks the tree and compares what the layout holds with
 * FreshSize and FreshInteractable. Those two work from the raw values and must not read Size or
 * IsInteractable, or the comparison would check the layout against itself.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.UI;

namespace Silkfall.Engine.Tests.UI;

/// <summary>
/// The layout pass only redoes what changed. These edit a laid-out tree between frames and check
/// that sizes, positions, hits and tints follow, as a full pass over every rect would have them.
/// </summary>
public class UiLayoutPassTests
{
    /// <summary>
    /// "Target" (a 100×100 button in a 400×400 holder, both centred) is over "Cover" at the canvas
    /// centre; after the change the spot shows <paramref name="expected"/>.
    /// </summary>
    [Theory]
    [InlineData("anchors moved to the top right corner", "Cover")]
    [InlineData("parent shrunk under a stretched target", null)]
    [InlineData("screen resized", "Target")]
    [InlineData("hidden cover activated", "Cover")]
    [InlineData("cover brought in front", "Cover")]
    [InlineData("target moved under an offset parent", "Cover")]
    public void A_change_after_the_first_layout_changes_what_the_pointer_hits(string change, string? expected)
    {
        using var ui = new UiFixture();
        var holder = ui.Rect("Holder", Vector2.Zero, new Vector2(400f, 400f));
        var cover = ui.Image("Cover", Vector2.Zero, new Vector2(100f, 100f));
        // Cover was created after Holder and would be drawn over it; moving it first lets Target
        // start on top.
        cover.Transform.SetAsFirstSibling();
        var target = ui.Button("Target", Vector2.Zero, new Vector2(100f, 100f), holder.Transform);
        var far = ui.Rect("Far", new Vector2(300f, 300f), new Vector2(50f, 50f));
        var spot = UiFixture.Screen(0f, 0f);
        switch (change)
        {
            case "parent shrunk under a stretched target":
                // Stretched over the holder, the target reaches from -200 to 200, so the spot at
                // (150, 150) is on it. After the holder shrinks to 200 the target ends at 100, and
                // Cover ends at 50, so nothing is hit.
                target.Rect.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
                spot = UiFixture.Screen(150f, 150f);
                break;
            case "screen resized":
                // 30 pixels right of the centre: outside the 50-pixel-wide target at half scale.
                spot = UiFixture.Screen(60f, 0f);
                break;
            case "hidden cover activated":
                cover.GameObject.SetActive(false);
                cover.Transform.SetAsLastSibling();
                break;
        }

        ui.Frame();
        var before = ui.World.Ui.Raycast(spot)?.Name;

        switch (change)
        {
            case "anchors moved to the top right corner":
                // With both anchors at the holder's corner, (200, 200) from the centre, and the
                // same offset of zero, the target leaves the spot and Cover shows.
                target.Rect.AnchorMin = Vector2.One;
                target.Rect.AnchorMax = Vector2.One;
                break;
            case "parent shrunk under a stretched target":
                holder.SizeDelta = new Vector2(200f, 200f);
                break;
            case "screen resized":
                // At twice the pixels the target is 100 pixels wide: 30 right of the new centre lies on it.
                ui.World.Screen.Resize(UiFixture.Width * 2, UiFixture.Height * 2);
                // UiFixture.Screen reckons with the starting size, so the spot is given in pixels
                // here: the centre of the 1080×1920 screen is (540, 960), which is Width and
                // Height themselves.
                spot = new Vector2(UiFixture.Width + 30f, UiFixture.Height);
                break;
            case "hidden cover activated":
                cover.GameObject.SetActive(true);
                break;
            case "cover brought in front":
                cover.Transform.SetAsLastSibling();
                break;
            case "target moved under an offset parent":
                target.Transform.SetParent(far.Transform, keepWorldPosition: false);
                break;
        }

        ui.Frame();

        Assert.Equal(change == "screen resized" ? null : "Target", before);
        Assert.Equal(expected, ui.World.Ui.Raycast(spot)?.Name);
    }

    /// <summary>A reparented rect keeps its anchored position when its new parent is later resized, even if it came over while hidden.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rect_moved_to_a_new_parent_follows_that_parents_later_resizes(bool movedWhileHidden)
    {
        using var ui = new UiFixture();
        var oldParent = ui.Rect("Old", Vector2.Zero, new Vector2(300f, 300f));
        var newParent = ui.Rect("New", new Vector2(100f, 0f), new Vector2(200f, 200f));
        var child = ui.Rect("Child", Vector2.Zero, new Vector2(20f, 20f), oldParent.Transform);
        child.Set(Vector2.One, Vector2.One, new Vector2(-10f, -10f), new Vector2(20f, 20f));
        ui.Frame();

        if (movedWhileHidden)
        {
            child.GameObject.SetActive(false);
        }

        child.Transform.SetParent(newParent.Transform, keepWorldPosition: false);
        // In the new 200 wide parent the corner is at (100, 100), so (90, 90) makes the anchored
        // position (-10, -10) again; in the old 300 wide parent the same offset meant (140, 140).
        child.Transform.LocalPosition = new Vector3(90f, 90f, 0f);
        ui.Frame();
        if (movedWhileHidden)
        {
            // A pass has already run while the child was hidden; the frame after activation has to
            // leave it following the new parent before the resize comes.
            child.GameObject.SetActive(true);
            ui.Frame();
        }

        newParent.SizeDelta = new Vector2(400f, 400f);
        ui.Frame();

        // Pinned to the top right corner, (90, 90) from the old centre stays 10 in from the new corner.
        Assert.Equal(new Vector3(190f, 190f, 0f), child.Transform.LocalPosition);
        Assert.Equal(new Vector2(-10f, -10f), child.AnchoredPosition);
    }

    [Fact]
    public void A_rect_added_to_a_plain_parent_sizes_its_stretched_children_from_then_on()
    {
        using var ui = new UiFixture();
        var plain = ui.World.CreateObject("Plain", ui.Root.Transform);
        var fill = ui.Rect("Fill", Vector2.Zero, Vector2.Zero, plain.Transform);
        fill.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(10f, 10f));
        ui.Frame();
        // A parent without a UiRect counts as size zero, so the stretch adds nothing and only the
        // SizeDelta of 10 is left.
        Assert.Equal(new Vector2(10f, 10f), fill.Size);

        var rect = plain.AddComponent<UiRect>();
        ui.Frame();
        // The new rect starts at 100 by 100, and the fill's anchors span all of it: 100 + 10 =
        // 110.
        Assert.Equal(new Vector2(110f, 110f), fill.Size);

        rect.SizeDelta = new Vector2(300f, 50f);
        // Read without a frame in between: Size has to be right as soon as the parent changes, 300
        // + 10 by 50 + 10.
        Assert.Equal(new Vector2(310f, 60f), fill.Size);
    }

    /// <summary>"Button" sits in a group under a group; each change takes effect at the next layout pass, without a pointer event.</summary>
    [Theory]
    [InlineData("inner group made non-interactable", UiSelectionState.Disabled)]
    [InlineData("outer group made non-interactable", UiSelectionState.Disabled)]
    [InlineData("outer group non-interactable but ignored by the inner one", UiSelectionState.Normal)]
    [InlineData("inner group disabled over a non-interactable outer one", UiSelectionState.Disabled)]
    [InlineData("button moved out from under a non-interactable group", UiSelectionState.Normal)]
    [InlineData("non-interactable group added on the button", UiSelectionState.Disabled)]
    [InlineData("button made non-interactable", UiSelectionState.Disabled)]
    public void A_controls_tint_and_interactable_state_follow_its_groups(string change, UiSelectionState expected)
    {
        using var ui = new UiFixture();
        var outer = ui.Rect("Outer", Vector2.Zero, new Vector2(400f, 400f));
        var outerGroup = outer.GameObject.AddComponent<UiGroup>();
        var inner = ui.Rect("Inner", Vector2.Zero, new Vector2(300f, 300f), outer.Transform);
        var innerGroup = inner.GameObject.AddComponent<UiGroup>();
        var button = ui.Button("Button", Vector2.Zero, new Vector2(100f, 100f), inner.Transform);
        switch (change)
        {
            case "inner group disabled over a non-interactable outer one":
                // Inner shields the button from the outer group at first, so it starts Normal;
                // once inner is disabled its IgnoreParentGroups no longer counts and the outer
                // group takes over.
                innerGroup.IgnoreParentGroups = true;
                outerGroup.Interactable = false;
                break;
            case "button moved out from under a non-interactable group":
                innerGroup.Interactable = false;
                break;
        }

        ui.Frame();
        var image = (UiGraphic)button.GetComponent<UiImage>()!;
        var before = image.ControlTint;

        switch (change)
        {
            case "inner group made non-interactable":
                innerGroup.Interactable = false;
                break;
            case "outer group made non-interactable":
                outerGroup.Interactable = false;
                break;
            case "outer group non-interactable but ignored by the inner one":
                innerGroup.IgnoreParentGroups = true;
                outerGroup.Interactable = false;
                break;
            case "inner group disabled over a non-interactable outer one":
                innerGroup.Enabled = false;
                break;
            case "button moved out from under a non-interactable group":
                button.Transform.SetParent(ui.Root.Transform);
                break;
            case "non-interactable group added on the button":
                button.GameObject.AddComponent<UiGroup>().Interactable = false;
                break;
            case "button made non-interactable":
                button.Interactable = false;
                break;
        }

        ui.Frame();

        // This is the one case whose setup already switches the button off; the others must start
        // with the Normal tint, the one with the shielded outer group included.
        var startedDisabled = change is "button moved out from under a non-interactable group";
        Assert.Equal(button.Colors.For(startedDisabled ? UiSelectionState.Disabled : UiSelectionState.Normal), before);
        Assert.Equal(button.Colors.For(expected), image.ControlTint);
        Assert.Equal(expected != UiSelectionState.Disabled, button.IsInteractable());
    }

    [Fact]
    public void A_slider_value_set_between_frames_resizes_its_fill()
    {
        using var ui = new UiFixture();
        var slider = ui.Rect("Slider", Vector2.Zero, new Vector2(400f, 40f)).GameObject.AddComponent<UiSlider>();
        var fill = ui.Rect("Fill", Vector2.Zero, Vector2.Zero, slider.Transform);
        slider.FillRect = fill;
        slider.Value = 0.25f;
        ui.Frame();
        Assert.Equal(100f, fill.Rect.Width, 3);

        slider.Value = 0.75f;
        ui.Frame();

        Assert.Equal(300f, fill.Rect.Width, 3);
        // Counted from the slider's left edge at -200, a fill of 300 ends at 100 and takes in the
        // point at 90; one still 100 wide would end at -100.
        Assert.True(fill.ContainsScreenPoint(UiFixture.Screen(90f, 0f)));
    }

    /// <summary>
    /// Random edits between frames; after each frame a full pass over every laid-out rect and control
    /// (what the layout used to do every frame) must find nothing left to move or tint.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void After_any_edits_the_layout_pass_leaves_nothing_for_a_full_pass_to_change(int seed)
    {
        using var ui = new UiFixture();
        // The seed fixes the tree and the edits, so a failing run can be repeated. Adding,
        // removing or reordering a draw gives different trees and edits for the same seeds.
        var random = new Rng(seed);
        var nodes = new List<GameObject> { ui.Root.GameObject };
        for (var i = 0; i < 30; i++)
        {
            var parent = nodes[random.Range(0, nodes.Count)].Transform;
            // Every third node is a bare object without a rect, so that rects can also land under
            // parents that have no size to give them.
            var obj = i % 3 == 2 ? ui.World.CreateObject($"Plain{i}", parent) : ui.Button($"N{i}", RandomVector(random, 200f), RandomVector(random, 150f), parent).GameObject;
            if (i % 4 == 0)
            {
                obj.AddComponent<UiGroup>();
            }

            nodes.Add(obj);
        }

        for (var frame = 0; frame < 400; frame++)
        {
            // The upper bound is exclusive, so a frame gets none to three edits; a frame with none
            // checks that the layout holds by itself.
            for (var edit = random.Range(0, 4); edit > 0; edit--)
            {
                Edit(ui, nodes, random);
            }

            ui.Frame();

            // Destroys land at the frame's end, after its pass: the painter's pass comes after them.
            ui.World.Ui.UpdateLayout();
            AssertNothingLeftToLayOut(ui.Root.Transform);
        }
    }

    private static void Edit(UiFixture ui, List<GameObject> nodes, Rng random)
    {
        // Starts at 1 so the canvas root is never picked for an edit; a new parent is drawn from
        // 0, since nodes may go directly under the root.
        var obj = nodes[random.Range(1, nodes.Count)];
        var rect = obj.GetComponent<UiRect>();
        // A draw whose condition fails does nothing: 2 on an object without a rect, for example,
        // matches no case.
        switch (random.Range(0, 10))
        {
            case 0:
                var parent = nodes[random.Range(0, nodes.Count)].Transform;
                // Putting an object beneath its own descendant would close the hierarchy into a
                // loop, so such a draw is skipped.
                if (!parent.IsChildOf(obj.Transform))
                {
                    obj.Transform.SetParent(parent, keepWorldPosition: random.Value() < 0.5f);
                }

                break;
            case 1:
                obj.SetActive(!obj.ActiveSelf);
                break;
            case 2 when rect != null:
                var min = new Vector2(random.Value(), random.Value());
                rect.AnchorMin = min;
                // Half the time a single point, otherwise a span; taking the larger of each
                // component keeps AnchorMax from falling below AnchorMin.
                rect.AnchorMax = random.Value() < 0.5f ? min : Vector2.Max(min, new Vector2(random.Value(), random.Value()));
                break;
            case 3 when rect != null:
                rect.SizeDelta = RandomVector(random, 150f);
                break;
            case 4 when rect != null:
                rect.Pivot = new Vector2(random.Value(), random.Value());
                break;
            case 5:
                ui.World.Screen.Resize(random.Range(300, 1200), random.Range(300, 1200));
                break;
            case 6:
                if (obj.GetComponent<UiGroup>() is { } group)
                {
                    group.Interactable = !group.Interactable;
                    group.IgnoreParentGroups = random.Value() < 0.3f;
                }
                else if (obj.GetComponent<UiButton>() is { } button)
                {
                    button.Interactable = !button.Interactable;
                }

                break;
            case 7 when rect == null:
                obj.AddComponent<UiRect>();
                break;
            case 8:
                obj.Transform.SetSiblingIndex(random.Range(0, 4));
                break;
            // Buttons carry a UiImage, which is a UiGraphic, so they keep their rects and only
            // bare objects lose one; case 7 can give it back later.
            case 9 when rect != null && obj.GetComponent<UiGraphic>() == null:
                ui.World.Destroy(rect);
                break;
        }
    }

    private static void AssertNothingLeftToLayOut(Transform transform)
    {
        var obj = transform.GameObject;
        // An inactive object hides its whole subtree, so the walk stops here, and hidden rects are
        // not required to be up to date until they are activated.
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        if (obj.GetComponent<UiRect>() is { } rect)
        {
            Assert.Equal(FreshSize(rect), rect.Size);
            Assert.True(rect.IsSynced, $"{obj.Name} was left for a full pass to sync");
        }

        if (obj.GetComponent<UiSelectable>() is { } selectable && selectable.TargetGraphic is { } graphic)
        {
            var interactable = FreshInteractable(selectable);
            Assert.Equal(interactable, selectable.IsInteractable());
            // The seeded test never sets a pointer, so Normal and Disabled are the only states to
            // expect.
            var tint = selectable.Colors.For(interactable ? UiSelectionState.Normal : UiSelectionState.Disabled);
            Assert.True(tint == graphic.ControlTint, $"{obj.Name} shows {graphic.ControlTint}, not {tint}");
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            AssertNothingLeftToLayOut(transform.GetChild(i));
        }
    }

    /// <summary>The size worked out from the rects' own values, with nothing cached.</summary>
    private static Vector2 FreshSize(UiRect rect)
    {
        // Looks at the direct parent only; a plain parent in between gives zero and does not pass
        // on the size above it. For example, a 200 wide parent, anchors from 0.25 to 0.75 and a
        // SizeDelta of 20 give 200 * 0.5 + 20 = 120.
        var parent = rect.Transform.Parent?.GameObject.GetComponent<UiRect>();
        var parentSize = parent == null ? Vector2.Zero : FreshSize(parent);
        return parentSize * (rect.AnchorMax - rect.AnchorMin) + rect.SizeDelta;
    }

    private static bool FreshInteractable(UiSelectable selectable)
    {
        if (!selectable.Interactable)
        {
            return false;
        }

        // Walks up from the control's own object, so a group on the control itself counts;
        // disabled or inactive groups are passed over.
        for (var t = selectable.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UiGroup>() is { IsActiveAndEnabled: true } group)
            {
                // Asked before IgnoreParentGroups: a group that ignores its parents but is itself
                // off still disables the control, while one that is on ends the walk with true,
                // whatever the groups above say.
                if (!group.Interactable)
                {
                    return false;
                }

                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>
    /// Each component is drawn between -range and range, so sizes made from it can be negative as
    /// well.
    /// </summary>
    private static Vector2 RandomVector(Rng random, float range) => new(random.Range(-range, range), random.Range(-range, range));
}
