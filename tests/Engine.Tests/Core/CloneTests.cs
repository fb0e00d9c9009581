/*
 * Checks what World.Clone carries over from an object tree and what it leaves behind. Each test
 * builds a source tree, clones its root and reads the copy's components. Tuned holds one member
 * for each kind of value in question: plain fields, references into and out of the tree,
 * collections, a delegate and a get-only queue. The physics test also runs frames, because its
 * proof is an overlap query.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;

namespace Silkfall.Engine.Tests.Core;

public class CloneTests
{
    [Fact]
    public void A_clone_copies_authored_values_and_points_inner_references_at_its_own_objects()
    {
        using var h = new EngineHarness();
        var outside = h.World.CreateObject("outside");
        var root = h.World.CreateObject("root");
        root.Transform.Position = new Vector3(3f, 4f, 0f);
        var child = h.World.CreateObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        var leaf = child.AddComponent<Tuned>();
        var tuned = root.AddComponent<Tuned>();
        tuned.speed = 7.5f;
        tuned.SetSecret("kept");
        tuned.partner = leaf;
        tuned.stranger = outside;
        // One element lies inside the cloned tree and one outside, so the copied array has to mix
        // a redirected reference with an unchanged one.
        tuned.parts = [leaf.Transform, outside.Transform];
        tuned.list = [leaf];
        tuned.Runtime.Enqueue(42);
        tuned.OnHit = () => { };

        var copy = h.World.Clone(root);
        var copied = copy.GetComponent<Tuned>()!;
        var copiedLeaf = copy.Transform.GetChild(0).GameObject.GetComponent<Tuned>()!;

        Assert.Equal(new Vector3(3f, 4f, 0f), copy.Transform.Position);
        // The child sits at local (0, 2, 0) under a root at (3, 4, 0), so its copy lands at (3, 6,
        // 0) only when it hangs under the copied root.
        Assert.Equal(new Vector3(3f, 6f, 0f), copiedLeaf.Transform.Position);
        Assert.Equal(7.5f, copied.speed);
        Assert.Equal("kept", copied.Secret);
        Assert.Same(copiedLeaf, copied.partner);
        Assert.Same(outside, copied.stranger);
        Assert.Equal([copiedLeaf.Transform, outside.Transform], copied.parts);
        Assert.NotSame(tuned.parts, copied.parts);
        Assert.Same(copiedLeaf, Assert.Single(copied.list!));
        Assert.Empty(copied.Runtime);
        Assert.Null(copied.OnHit);
    }

    [Fact]
    public void Clone_components_wake_after_the_whole_copy_exists()
    {
        using var h = new EngineHarness();
        var root = h.World.CreateObject("root");
        var child = h.World.CreateObject("child", root.Transform);
        // Partner is assigned after AddComponent has already run Awake, so the source recorded
        // null; a partner found on the copy can only come from the copy's own Awake.
        root.AddComponent<Tuned>().partner = child.AddComponent<Tuned>();

        var copy = h.World.Clone(root);

        Assert.True(copy.GetComponent<Tuned>()!.PartnerWasCopyAtAwake);
    }

    [Fact]
    public void Engine_components_copy_their_public_settings_but_not_their_physics_handles()
    {
        using var h = new EngineHarness();
        var wall = h.World.CreateObject("wall");
        wall.Layer = 11;
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector2(4f, 1f);
        box.IsTrigger = true;
        var sprite = wall.AddComponent<SpriteRenderer>();
        sprite.Color = Color.FromRgb(0x336699);
        sprite.SortingOrder = 3;
        // Gives the source a frame to go live in physics before it is cloned, so a handle carried
        // over would matter.
        h.Frame(0.02);

        var copy = h.World.Clone(wall);
        // Moves the copy ten units off the wall, which is one unit high, so the query point can
        // touch only the copy's own collider.
        copy.Transform.Position = new Vector3(0f, -10f, 0f);
        h.Frame(0.02);

        var copiedBox = copy.GetComponent<BoxCollider>()!;
        Assert.Equal(11, copy.Layer);
        Assert.Equal(new Vector2(4f, 1f), copiedBox.Size);
        Assert.True(copiedBox.IsTrigger);
        Assert.Equal(Color.FromRgb(0x336699), copy.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(3, copy.GetComponent<SpriteRenderer>()!.SortingOrder);
        var hits = new List<Collider>();
        h.World.Physics.OverlapPoint(new Vector2(0f, -10f), LayerMasks.All, hits);
        Assert.Same(copiedBox, Assert.Single(hits));
    }

    private sealed class Tuned : Component
    {
        public float speed;
        public Tuned? partner;
        public GameObject? stranger;
        public Transform[] parts = [];
        public List<Tuned>? list;
        public Action? OnHit;
        private string secret = "";
        private Tuned? partnerAtAwake;

        public string Secret => secret;

        public Queue<int> Runtime { get; } = new();

        /// <summary>
        /// The recorded partner must be a child of this very object; a reference still aimed at the
        /// source's child has another parent and fails.
        /// </summary>
        public bool PartnerWasCopyAtAwake => partnerAtAwake != null && partnerAtAwake.GameObject.Transform.Parent == Transform;

        public void SetSecret(string value) => secret = value;

        protected internal override void Awake() => partnerAtAwake = partner;
    }
}
