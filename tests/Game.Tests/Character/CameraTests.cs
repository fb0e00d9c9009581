/*
 * Checks the camera's motion: how it follows a target, coasts once the target is let go, shakes,
 * and lines objects up with the rows of a low-resolution render. Each test builds a fresh world
 * and a camera through NewCamera, then drives frames of a sixtieth of a second by hand. The
 * expected numbers hold for that frame length, so a test that changes the step must work them out
 * again. Shake is measured as the distance between where the camera is and its ExpectedPosition,
 * which leaves the follow motion out of the result.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Character;

namespace Silkfall.Game.Tests.Character;

public class CameraTests
{
    private const double SIXTIETH = 1.0 / 60.0;

    [Fact]
    public void The_camera_closes_a_tenth_of_the_gap_each_sixtieth_of_a_second()
    {
        using var rig = new CharacterRig();
        var camera = NewCamera(rig, smoothness: 0.1f, offset: 0f);
        var target = rig.World.CreateObject("spider");
        camera.FollowObject(target.Transform);
        // This frame runs with the target still at the origin, so the move below is the only gap
        // the camera has to close.
        rig.Frame(SIXTIETH);

        target.Transform.Position = new Vector3(0f, -10f, 0f);
        rig.Frame(SIXTIETH);
        // The gap is 10, and a tenth of it is 1; the next frame closes a tenth of the remaining 9,
        // which gives -1.9.
        Assert.Equal(-1f, camera.Transform.Position.Y, 3);
        rig.Frame(SIXTIETH);
        Assert.Equal(-1.9f, camera.Transform.Position.Y, 3);
    }

    [Fact]
    public void Following_jumps_to_the_object_and_keeps_the_horizontal_position()
    {
        using var rig = new CharacterRig();
        var camera = NewCamera(rig, smoothness: 0.1f, offset: 6f);
        var target = rig.World.CreateObject("spider");
        target.Transform.Position = new Vector3(3f, -40f, 0f);

        camera.FollowObject(target.Transform);
        // No frame has run yet, so the jump happens inside FollowObject itself: y is -40 less the
        // offset of 6, x is taken from the target once, and z stays at the camera's own -10.
        Assert.Equal(new Vector3(3f, -46f, -10f), camera.Transform.Position);

        target.Transform.Position = new Vector3(-5f, -40f, 0f);
        // Ten frames would be enough for a sideways follow to show, yet x must stay at the 3 taken
        // when following began.
        rig.Frames(10, SIXTIETH);
        Assert.Equal(3f, camera.Transform.Position.X);
    }

    [Fact]
    public void After_the_spider_is_gone_the_camera_coasts_on_and_slows_down()
    {
        using var rig = new CharacterRig();
        var camera = NewCamera(rig, smoothness: 0.1f, offset: 0f);
        var target = rig.World.CreateObject("spider");
        camera.FollowObject(target.Transform);
        rig.Frame(SIXTIETH);
        target.Transform.Position = new Vector3(0f, -10f, 0f);
        rig.Frame(SIXTIETH);
        // Read before UnfollowObject, while the camera is still moving down from the chase, as the
        // starting value for the decay checked below.
        var inertia = camera.Inertia;

        camera.UnfollowObject();
        var before = camera.Transform.Position.Y;
        rig.Frame(SIXTIETH);
        var firstStep = camera.Transform.Position.Y - before;
        rig.Frame(SIXTIETH);
        var secondStep = camera.Transform.Position.Y - before - firstStep;

        // Two coasting frames each keep 95% of the inertia, so 0.9025 of it is left, and the
        // second step is 0.95 times as long as the first.
        Assert.Equal(inertia * 0.95f * 0.95f, camera.Inertia, 4);
        Assert.True(firstStep < 0f, "keeps moving down");
        Assert.Equal(0.95f, secondStep / firstStep, 3);
    }

    /// <summary>
    /// The shares fit a rule where each shake fills its part of what is left up to the maximum: 0.5
    /// and then half of the remaining 0.5 give 0.75, and after a full shake nothing more can be
    /// added.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f }, 1f)]
    [InlineData(new[] { 0.5f, 0.5f }, 0.75f)]
    [InlineData(new[] { 1f, 1f, 1f, 0.3f }, 1f)]
    [InlineData(new[] { 0.25f }, 0.25f)]
    public void Stacked_shakes_add_up_without_passing_the_maximum(float[] strengths, float expectedShare)
    {
        using var rig = new CharacterRig();
        var camera = NewCamera(rig, smoothness: 0.1f, offset: 0f);
        rig.Frame(SIXTIETH);
        foreach (var s in strengths)
        {
            camera.SetShake(s, 0f);
        }

        rig.Frame(SIXTIETH);
        var displacement = Vector3.Distance(camera.Transform.Position, camera.ExpectedPosition);
        Assert.Equal(expectedShare * camera.maxShakeOffset, displacement, 4);

        // Decay 0 lasts exactly one frame.
        Assert.Equal(0, camera.ShakeCount);
        rig.Frame(SIXTIETH);
        Assert.Equal(0f, Vector3.Distance(camera.Transform.Position, camera.ExpectedPosition), 5);
    }

    [Fact]
    public void A_full_shake_with_decay_095_lasts_ninety_frames()
    {
        using var rig = new CharacterRig();
        var camera = NewCamera(rig, smoothness: 0.1f, offset: 0f);
        rig.Frame(SIXTIETH);
        camera.SetShake(1f, 0.95f);

        var frames = 0;
        // The cap of 200 turns a shake that never ends into a failed count instead of a hang.
        while (camera.ShakeCount > 0 && frames < 200)
        {
            rig.Frame(SIXTIETH);
            frames++;
        }

        // 0.95 to the power of 89 is about 0.0104 and to the power of 90 about 0.0099, so 90
        // frames fit a shake that is dropped once its strength falls below a hundredth.
        Assert.Equal(90, frames);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.07f)]
    [InlineData(-13.3333f)]
    [InlineData(5.0625f)]
    [InlineData(-1234.567f)]
    public void The_pixel_offset_puts_an_object_exactly_on_a_render_row(float y)
    {
        using var rig = new CharacterRig();
        var camera = NewCamera(rig, smoothness: 0.1f, offset: 0f);
        camera.Transform.Position = new Vector3(0f, -3.21f, -10f);
        var pixelizer = camera.GetComponent<CameraPixelizer>()!;
        rig.Frame(SIXTIETH);
        var view = camera.GetCamera()!;

        var position = new Vector3(1.5f, y, 0f);
        // The offset is subtracted from the object's height, so its sign matters to whoever
        // applies it.
        var snapped = y - pixelizer.GetPixelOffset(position);

        // Rows of the render, counted from the bottom of the view.
        var row = view.WorldToScreenPoint(new Vector2(1.5f, snapped)).Y * pixelizer.PixelHeight / view.Screen.Height;
        // The view is twice the orthographic size of 20 high, 40 units, and at 8 pixels a unit
        // that makes 320 rows.
        Assert.Equal(320, pixelizer.PixelHeight);
        Assert.Equal(320, view.PixelHeight);
        Assert.Equal(MathF.Round(row), row, 2);
        // Snapping must pick the nearest row, so the object moves by at most half a pixel, 0.0625
        // units; the small extra allows for float rounding.
        Assert.True(MathF.Abs(snapped - y) <= 0.5f / pixelizer.pixelsPerUnit + 1e-4f);
    }

    private static CameraController NewCamera(CharacterRig rig, float smoothness, float offset)
    {
        var obj = rig.World.CreateObject("camera");
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        var view = obj.AddComponent<Camera>();
        view.OrthographicSize = 20f;
        var pixelizer = obj.AddComponent<CameraPixelizer>();
        pixelizer.pixelsPerUnit = 8;
        var camera = obj.AddComponent<CameraController>();
        camera.followSmoothness = smoothness;
        camera.verticalOffset = offset;
        return camera;
    }
}
