using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.UI;

namespace Silkfall.Engine.Tests.UI;

/// <summary>
/// A 540×960 game view with one overlay canvas authored at 1080×1920, so one canvas unit is half a
/// pixel and the canvas centre is pixel (270, 480). Drives the pointer through real frames.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    private Vector2 pointer;

    public UiFixture()
    {
        World = new World(new WorldOptions { Clock = Clock, ScreenWidth = Width, ScreenHeight = Height });
        var root = World.CreateObject("Canvas");
        Canvas = root.AddComponent<Canvas>();
        Canvas.ReferenceResolution = new Vector2(1080f, 1920f);
        Root = root.GetComponent<UiRect>()!;
        World.Ui.UpdateLayout();
    }

    public ManualClock Clock { get; } = new();

    public World World { get; }

    public Canvas Canvas { get; }

    public UiRect Root { get; }

    /// <summary>Screen pixel of a canvas point given relative to the canvas centre.</summary>
    public static Vector2 Screen(float x, float y) => new(Width / 2f + x * 0.5f, Height / 2f + y * 0.5f);

    /// <summary>A rect pinned at the parent's centre, <paramref name="position"/> from it.</summary>
    public UiRect Rect(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var obj = World.CreateObject(name, parent ?? Root.Transform);
        var rect = obj.AddComponent<UiRect>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public UiImage Image(string name, Vector2 position, Vector2 size, Transform? parent = null) =>
        Rect(name, position, size, parent).GameObject.AddComponent<UiImage>();

    public UiButton Button(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var image = Image(name, position, size, parent);
        return image.GameObject.AddComponent<UiButton>();
    }

    public void Frame()
    {
        Clock.Advance(1 / 120.0);
        World.RunFrame();
    }

    public void Press(Vector2 screen)
    {
        pointer = screen;
        World.Input.SetPointer(0, true, screen);
        Frame();
    }

    public void MoveTo(Vector2 screen) => Press(screen);

    public void Release()
    {
        World.Input.SetPointer(0, false, pointer);
        Frame();
    }

    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    public void Dispose() => World.Dispose();
}
