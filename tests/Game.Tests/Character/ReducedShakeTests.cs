/*
 * Measures how far a shake throws the camera, with and without the host's reduced-shake setting.
 * ShakenOffset builds a new rig for each measurement, and the test compares three of them: no
 * shake, a shake with no host settings, and a shake with them.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Character;
using Silkfall.Game.Core;

namespace Silkfall.Game.Tests.Character;

public sealed class ReducedShakeTests
{
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, HostSettingChoices.REDUCED_SHAKE)]
    public void Reduced_shake_scales_the_cameras_shake_and_is_off_unless_asked(bool reduced, float expected)
    {
        var still = ShakenOffset(shake: false, host: null);
        // The camera also moves by following its target, so the unshaken position is subtracted to
        // leave the shake alone.
        var full = ShakenOffset(shake: true, host: null) - still;
        var shaken = ShakenOffset(shake: true, host: new Host { ReducedShake = reduced }) - still;
        // Guards the comparison below: with no shake at all, both lengths would be zero and would
        // match for any factor.
        Assert.True(full.Length() > 0.01f);
        Assert.Equal(expected * full.Length(), shaken.Length(), 4);
    }

    private static Vector2 ShakenOffset(bool shake, IHostSettings? host)
    {
        using var rig = new CharacterRig();
        if (host != null)
        {
            rig.World.Services.Set(host);
        }

        var obj = rig.World.CreateObject("camera");
        obj.Transform.Position = new Vector3(0f, 0f, -10f);
        obj.AddComponent<Engine.Rendering.Camera>().OrthographicSize = 20f;
        var camera = obj.AddComponent<CameraController>();
        var target = rig.World.CreateObject("spider");
        camera.FollowObject(target.Transform);
        // This frame runs whether or not a shake follows, so the runs differ by nothing but the
        // SetShake call and the host.
        rig.Frame(1.0 / 60.0);
        if (shake)
        {
            camera.SetShake(1f, 0.9f);
        }

        rig.Frame(1.0 / 60.0);
        return new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y);
    }

    private sealed class Host : IHostSettings
    {
        public bool Fullscreen { get; set; }

        public bool Vsync { get; set; }

        public int FrameCap { get; set; }

        public bool ReducedShake { get; set; }

        public int WindowScale { get; set; }
    }
}
