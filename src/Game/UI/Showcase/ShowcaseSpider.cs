/*
 * Stands in for the player's character in the menu showcase: the template builds a sprite carrying
 * this component, Start creates the thread as a child object, and each Update lowers the body,
 * then places camera and thread from the new position.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;

namespace Silkfall.Game.UI.Showcase;

/// <summary>A spider that lowers itself on a thread, with the camera keeping it in view.</summary>
internal sealed class ShowcaseSpider : Component, IRunCharacter
{
    /// <summary>World units per second of descent: the distance counts up briskly.</summary>
    private const float DESCENT_SPEED = 30f;

    private const float CAMERA_BELOW = 6f;

    private LineRenderer? thread;

    public static Template<IRunCharacter> Template { get; } = new("ShowcaseSpider", root =>
    {
        var body = root.AddComponent<SpriteRenderer>();
        body.Sprite = MenuArt.Spider();
        body.SortingOrder = 3;
        root.AddComponent<ShowcaseSpider>();
    });

    public void ApplyWeb(IWebStyle web)
    {
    }

    public void AddExplodingShield()
    {
    }

    protected override void Start()
    {
        thread = World.CreateObject("Thread", Transform).AddComponent<LineRenderer>();
        thread.PositionCount = 2;
        thread.StartWidth = thread.EndWidth = 1f / 8f;
        thread.StartColor = thread.EndColor = Color.FromRgb(0xe8e2f8);
        thread.UseWorldSpace = true;
    }

    protected override void Update()
    {
        var p = Transform.Position;
        p.Y -= DESCENT_SPEED * Time.DeltaTime;
        // The sway follows depth, not time, so X holds still whenever Y does; it stays within 4
        // units of centre and repeats about every 42 units (2π / 0.15).
        p.X = 4f * MathF.Sin(p.Y * 0.15f);
        Transform.Position = p;
        if (World.MainCamera is { } camera)
        {
            camera.Transform.Position = new Vector3(0f, p.Y - CAMERA_BELOW, camera.Transform.Position.Z);
        }

        // The upper end stays at X 0, beyond the view: the camera sits 6 below the spider and sees
        // 20 up, so the edge is only 14 above it.
        thread?.SetPosition(0, new Vector3(0f, p.Y + 30f, 0f));
        thread?.SetPosition(1, new Vector3(p.X, p.Y + 0.8f, 0f));
    }
}
