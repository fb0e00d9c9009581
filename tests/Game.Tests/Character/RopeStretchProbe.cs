/*
 * Prints how far a rope stretches beyond its nominal length under a hanging or swinging body, with
 * and without the tether; it asserts nothing and is read through the test output. The body is a
 * bare circle with the character's mass settings, not a full spider, so that only the rope acts on
 * it.
 */
using System.Numerics;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Xunit.Abstractions;

namespace Silkfall.Game.Tests.Character;

[Collection(CharacterRig.COLLECTION)]
public class RopeStretchProbe(ITestOutputHelper output)
{
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, 8f)]
    [InlineData(true, 8f)]
    [InlineData(false, 20f)]
    [InlineData(true, 20f)]
    public void Probe(bool tether, float sideways)
    {
        using var rig = new CharacterRig();
        CharacterTemplates.ConfigureLayers(rig.World.Physics);
        var ceiling = rig.World.CreateObject("ceiling");
        ceiling.Layer = 11;
        ceiling.Transform.Position = new Vector3(0f, 12f, 0f);
        // The ceiling's underside is at 11.5, the height the rope is launched at.
        ceiling.AddComponent<BoxCollider>().Size = new Vector2(40f, 1f);

        var spider = rig.World.CreateObject("spider");
        spider.Layer = CharacterTemplates.CHARACTER_LAYER;
        var body = spider.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.GravityScale = CharacterTemplates.GRAVITY_SCALE;
        body.FreezeRotation = true;
        var circle = spider.AddComponent<CircleCollider>();
        circle.Radius = CharacterTemplates.CHARACTER_RADIUS;
        rig.Frame();

        var web = CharacterTemplates.Web.Instantiate(rig.World, spider.Transform);
        web.stiffenWithTether = tether;
        web.Launch(circle, new Vector2(sideways, 11.5f));
        var max = 0f;
        var anchor = Vector2.Zero;
        var chain = 0f;
        for (var i = 0; i < 600; i++)
        {
            rig.Frame();
            // Stays at -1 until a link is anchored; such frames are skipped.
            var stuck = -1;
            var links = web.GetLinks();
            for (var l = 0; l < links.Count; l++)
            {
                if (links[l].AnchorJoint != null)
                {
                    stuck = l;
                    break;
                }
            }

            if (stuck < 0)
            {
                continue;
            }

            anchor = links[stuck].AnchorPoint;
            // Nominal length up to the anchored link, at 1.08 a link: with index 9 stuck it is
            // 10.8.
            chain = (stuck + 1) * 1.08f;
            // Frames 0 to 120 are left out, so the launch and the first jerk do not count as the
            // worst stretch.
            if (i > 120)
            {
                max = MathF.Max(max, Vector2.Distance(anchor, body.Position) / chain);
            }
        }

        // The worst ratio is printed as a percentage over nominal, so 1.03 reads 3.0%. A rope that
        // never stuck leaves it at 0 and reads -100.0%.
        output.WriteLine($"tether={tether} sideways={sideways} links={web.GetLinks().Count} chain={chain:0.00} worst stretch={(max - 1f) * 100f:0.0}% final={Vector2.Distance(anchor, body.Position):0.00} v={body.Velocity}");
    }
}
