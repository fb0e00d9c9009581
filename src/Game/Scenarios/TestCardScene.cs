using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Content;

namespace Silkfall.Game.Scenarios;

/// <summary>
/// The renderer's test card: one of everything the host draws. A rock backdrop tiled from a generated
/// texture, a ledge and hook, the spider swinging on a one-pixel rope, a thick gradient strand, a jelly
/// mesh whose shader wobbles, a firefly trailing particles, and a UI panel whose controls steer them.
/// It animates itself, so it needs no physics.
/// </summary>
public sealed class TestCardScene : Scene
{
    public const string SceneName = "testcard";

    /// <summary>Half the view height in world units: a 40-unit view, as in the game.</summary>
    public const float ViewHalfHeight = 20f;

    /// <summary>Render rows: 8 pixels per unit, exactly 3 screen pixels each on the default 960-pixel window.</summary>
    public const int PixelRows = 320;

    public const string JellyShader = "jelly";

    private static readonly Color Backdrop = Color.FromRgb(0x0d0b14);

    public override string Name => SceneName;

    public override void Build(World world)
    {
        world.Resources.Register(
            ShaderSource.PathOf(JellyShader),
            new ShaderSource(JellyShader, null, ContentLoader.ReadText("Shaders/jelly.frag.glsl")));
        var spider = ContentLoader.LoadSheet("Art/TestCard/spider.txt");
        var props = ContentLoader.LoadSheet("Art/TestCard/props.txt");

        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = ViewHalfHeight;
        camera.PixelHeight = PixelRows;
        camera.Background = Backdrop;

        BuildBackdrop(world);
        Place(world, "Ledge", props["ledge"], new Vector2(0f, 15.5f), 2);
        Place(world, "Hook", props["hook"], new Vector2(0f, 14.5f), 1);
        Place(world, "Ledge low", props["ledge"], new Vector2(-6.5f, -6f), 2);

        var rope = world.CreateObject("Rope").AddComponent<LineRenderer>();
        rope.PositionCount = 16;
        rope.StartWidth = rope.EndWidth = 1f / 8f;
        rope.StartColor = Color.FromRgb(0xf4f0ff);
        rope.EndColor = Color.FromRgb(0xbfb4d8);
        var body = Place(world, "Spider", spider["hang"], Vector2.Zero, 3);
        var swing = world.CreateObject("Swing").AddComponent<Swing>();
        swing.Rope = rope;
        swing.Body = body.Transform;
        swing.Anchor = new Vector2(0f, 14.5f);

        BuildStrand(world);
        BuildJelly(world);
        var controls = new TestCardControls();
        swing.Controls = controls;
        BuildFirefly(world, props["firefly"], controls);
        BuildBurst(world, body.Transform, controls);
        TestCardPanel.Build(world, controls);
        controls.Refresh();
    }

    private static SpriteRenderer Place(World world, string name, Sprite sprite, Vector2 position, int order)
    {
        var obj = world.CreateObject(name);
        obj.Transform.Position = new Vector3(position, 0f);
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        return renderer;
    }

    private static void BuildBackdrop(World world)
    {
        var rock = Surfaces.Rock(
            "testcard-rock",
            64,
            seed: 7,
            crack: Color.FromRgb(0x0a0810),
            shade: Color.FromRgb(0x17131f),
            body: Color.FromRgb(0x201b2b),
            lit: Color.FromRgb(0x2b2539));
        var renderer = world.CreateObject("Backdrop").AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite("rock", rock, 8f);
        renderer.Size = new Vector2(2f * ViewHalfHeight, 2f * ViewHalfHeight + 2f);
        renderer.Tiled = true;
        renderer.SortingLayer = SortingLayers.Background;
    }

    /// <summary>A sagging strand wider at one end: the strip path of the line drawer, with a colour ramp.</summary>
    private static void BuildStrand(World world)
    {
        var strand = world.CreateObject("Strand").AddComponent<LineRenderer>();
        const int Points = 9;
        strand.PositionCount = Points;
        for (var i = 0; i < Points; i++)
        {
            var t = i / (float)(Points - 1);
            var x = -12f + 24f * t;
            strand.SetPosition(i, new Vector3(x, -7.5f + 1.5f * t - 2.5f * MathF.Sin(MathF.PI * t), 0f));
        }

        strand.StartWidth = 0.6f;
        strand.EndWidth = 0.25f;
        strand.StartColor = Color.FromRgb(0xfff4c2);
        strand.EndColor = Color.FromRgb(0x9c7bff);
        strand.SortingOrder = 1;
    }

    private static void BuildJelly(World world)
    {
        var obj = world.CreateObject("Jelly");
        obj.Transform.Position = new Vector3(-6.5f, -3f, 0f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Quad("jelly", 6f, 6f);
        renderer.Material = new Material("Jelly", JellyShader) { Color = Color.FromRgb(0x5fd3a8) };
        renderer.SortingOrder = 2;
        obj.AddComponent<Wobble>();
    }

    private static void BuildFirefly(World world, Sprite sprite, TestCardControls controls)
    {
        var trail = world.CreateObject("Firefly trail").AddComponent<ParticleSystem>();
        trail.Capacity = 128;
        trail.Gravity = 1.2f;
        trail.Drag = 1.5f;
        trail.SpeedMin = 0.2f;
        trail.SpeedMax = 1.2f;
        trail.SizeMin = 0.25f;
        trail.SizeMax = 0.5f;
        trail.LifetimeMin = 0.6f;
        trail.LifetimeMax = 1.4f;
        trail.SortingOrder = 4;
        var firefly = Place(world, "Firefly", sprite, new Vector2(5f, -2f), 5);
        var dance = firefly.GameObject.AddComponent<Dance>();
        dance.Trail = trail;
        dance.Controls = controls;
    }

    /// <summary>The panel's button throws a spray of silk motes from the spider.</summary>
    private static void BuildBurst(World world, Transform spider, TestCardControls controls)
    {
        var burst = world.CreateObject("Burst").AddComponent<ParticleSystem>();
        burst.Capacity = 96;
        burst.Gravity = -14f;
        burst.Drag = 0.8f;
        burst.SpeedMin = 4f;
        burst.SpeedMax = 9f;
        burst.SizeMin = 0.125f;
        burst.SizeMax = 0.25f;
        burst.EndSizeFactor = 1f;
        burst.SortingOrder = 6;
        var silk = Color.FromRgb(0xe8e4f0);
        controls.OnBurst = () => burst.Emit(32, spider.Position2D, 0.4f, silk, new Vector2(0f, 3f));
    }

    /// <summary>Swings the spider on its rope like a pendulum; the rope bows behind the motion.</summary>
    private sealed class Swing : Component
    {
        /// <summary>Rope length in world units: the spider swings through the middle of the view.</summary>
        private const float Length = 13f;

        /// <summary>Widest angle in radians (about 34 degrees) and seconds per full swing.</summary>
        private const float Amplitude = 0.6f;
        private const float Period = 2.6f;

        /// <summary>How far the middle of the rope lags, in units per radian per second of swing.</summary>
        private const float Bow = 0.35f;

        private float amplitude = Amplitude;
        private float phase;

        public LineRenderer Rope { get; set; } = null!;

        public Transform Body { get; set; } = null!;

        public Vector2 Anchor { get; set; }

        public TestCardControls? Controls { get; set; }

        protected override void Update()
        {
            // The slider eases the swing instead of jumping it, so the rope never snaps sideways.
            var wanted = Amplitude * (Controls?.Swing ?? 1f);
            amplitude += (wanted - amplitude) * MathF.Min(1f, Time.DeltaTime * 3f);
            phase += 2f * MathF.PI * Time.DeltaTime / Period;
            var angle = amplitude * MathF.Sin(phase);
            var angularSpeed = amplitude * 2f * MathF.PI / Period * MathF.Cos(phase);
            var down = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            var side = new Vector2(-down.Y, down.X);
            var count = Rope.PositionCount;
            for (var i = 0; i < count; i++)
            {
                var s = i / (float)(count - 1);
                var p = Anchor + down * (Length * s) - side * (Bow * angularSpeed * MathF.Sin(MathF.PI * s));
                Rope.SetPosition(i, new Vector3(p, 0f));
            }

            Body.SetPositionAndRotation(new Vector3(Anchor + down * Length, 0f), angle * (180f / MathF.PI));
        }
    }

    /// <summary>Breathes the jelly's wobble property, set per renderer so copies could differ.</summary>
    private sealed class Wobble : Component
    {
        private MeshRenderer renderer = null!;

        protected override void Awake() => renderer = GetComponent<MeshRenderer>()!;

        protected override void Update() =>
            renderer.Properties.SetFloat("_Wobble", 0.55f + 0.45f * MathF.Sin((float)Time.Time * 0.9f));
    }

    /// <summary>Flies a figure of eight and sheds glowing motes.</summary>
    private sealed class Dance : Component
    {
        /// <summary>Motes per second: enough for a trail, few enough to stay sparse at 8 pixels per unit.</summary>
        private const float MotesPerSecond = 24f;

        private static readonly Color Glow = Color.FromRgb(0xfff3a0);

        private Vector2 centre;
        private float owed;
        private SpriteRenderer sprite = null!;

        public ParticleSystem Trail { get; set; } = null!;

        public TestCardControls? Controls { get; set; }

        protected override void Start()
        {
            centre = Transform.Position2D;
            sprite = GetComponent<SpriteRenderer>()!;
        }

        protected override void Update()
        {
            var on = Controls?.Fireflies ?? true;
            sprite.Enabled = on;
            if (!on)
            {
                return;
            }

            var t = (float)Time.Time;
            Transform.Position = new Vector3(centre + new Vector2(3.5f * MathF.Sin(t * 0.8f), 2f * MathF.Sin(t * 1.6f)), 0f);
            owed += MotesPerSecond * Time.DeltaTime;
            var count = (int)owed;
            owed -= count;
            Trail.Emit(count, Transform.Position2D, 0.2f, Glow, Vector2.Zero);
        }
    }
}
