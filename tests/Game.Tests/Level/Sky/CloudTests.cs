/*
 * Covers clouds twice: one cloud bouncing a spider, and clouds as the level generator places them.
 * The bounce tests use CloudRig and hand Bounce a made-up Collision, so the contact normal is
 * exactly known, then read the spider's velocity, its webs and the values passed to the drawing.
 * The generation test descends a level made of sky alone and gathers what it sees on the way.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Core;
using Silkfall.Game.Level.Obstacles;
using Silkfall.Game.Level.Sky;
using Silkfall.Game.Level.Templates;
using Silkfall.Game.Tests.Character;

namespace Silkfall.Game.Tests.Level.Sky;

public sealed class CloudTests
{
    /// <summary>A cloud piece at the origin and a spider above it, the spider known to the run as its character.</summary>
    private sealed class CloudRig : IDisposable
    {
        public CloudRig()
        {
            Rig = new CharacterRig().WithGameServices();
            Manager = Rig.World.CreateObject("GameManager").AddComponent<GameManager>();
            Cloud = SkyTemplates.Pieces[0].Instantiate(Rig.World, Vector3.Zero).GetComponent<CloudController>()!;
            // Set by hand so that the bounce test can expect an upward speed of exactly 40.
            Cloud.bounceSpeed = 40f;
            Spider = CharacterTemplates.Spider.Instantiate(Rig.World, new Vector3(-6f, 4f, 0f));
            // The manager must know the spider before the first frame below, because no run is
            // started here to set it.
            Manager.character = Spider;
            Rig.Frame();
        }

        public CharacterRig Rig { get; }

        public GameManager Manager { get; }

        public CloudController Cloud { get; }

        public CharacterController Spider { get; }

        public Rigidbody SpiderBody => Spider.GetComponent<Rigidbody>()!;

        public Rigidbody CloudBody => Cloud.GetComponent<Rigidbody>()!;

        /// <summary>
        /// Builds the contact Bounce is given. Only the normal varies: (0, -1) stands for a landing
        /// from above, and the contact point stays at (0.5, 1.1), which the drawing check expects
        /// back.
        /// </summary>
        public Collision Landing(Vector2 normal) => new(
            Cloud.GetComponent<PolygonCollider>()!,
            Spider.GetComponent<Collider>()!,
            new Vector2(0.5f, 1.1f),
            normal,
            new Vector2(0f, -10f));

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void A_spider_landing_on_a_cloud_is_thrown_up_loses_its_ropes_on_the_cloud_and_starts_a_wobble_that_fades()
    {
        using var rig = new CloudRig();
        rig.SpiderBody.Mass = 4f;
        rig.Spider.LaunchNewWeb(Vector2.Normalize(new Vector2(6f, -3f)), false, false);
        // The rope has to hold the cloud before the bounce, otherwise the later check that no web
        // is connected would pass without a web ever being cut.
        Assert.True(rig.Rig.RunUntil(() => rig.Spider.GetWebs().Any(w => w.IsConnectedTo(rig.CloudBody)), 240), "the rope never stuck to the cloud");

        rig.SpiderBody.Velocity = new Vector2(3f, -12f);
        Assert.True(rig.Cloud.Bounce(rig.Landing(new Vector2(0f, -1f))));

        // The sideways speed of 3 is kept, while the fall of -12 is replaced by bounceSpeed, not
        // reflected to 12.
        Assert.Equal(new Vector2(3f, 40f), rig.SpiderBody.Velocity);
        // A web counts as still attached only if it is both in use and connected to this cloud's
        // body.
        Assert.DoesNotContain(rig.Spider.GetWebs(), w => w.InUse && w.IsConnectedTo(rig.CloudBody));
        Assert.Equal(0.5f, rig.Cloud.BounceIntensity, 5);

        // The drawing follows: strength falls 0.1 a frame, the contact is passed while it lasts.
        var properties = rig.Cloud.Drawing!.Properties;
        // One sample is taken after each frame. From 0.5 the strength reaches 0 on the fifth, and
        // the sixth shows that it stays there instead of going negative. The default of -1 makes a
        // property that was never set differ from a faded one.
        var strengths = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            rig.Rig.Frame();
            strengths.Add(properties.GetFloat(CloudController.CONTACT_STRENGTH, -1f));
        }

        // Rounding to four places hides the float error that repeated steps of 0.1 build up.
        Assert.Equal([0.4f, 0.3f, 0.2f, 0.1f, 0f, 0f], strengths.Select(s => MathF.Round(s, 4)));
        Assert.Equal(new Vector4(0.5f, 1.1f, 0f, 0f), properties.GetVector(CloudController.CONTACT_POSITION));
        Assert.Equal(new Vector4(0f, -1f, 0f, 0f), properties.GetVector(CloudController.CONTACT_DIRECTION));
    }

    /// <summary>
    /// The normals are the reverse of a landing (0, 1) and the two sides (1, 0) and (-1, 0). In
    /// each case the velocity must stay exactly as set and no wobble may start.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    public void A_touch_from_below_or_the_side_does_not_bounce(float nx, float ny)
    {
        using var rig = new CloudRig();
        rig.SpiderBody.Velocity = new Vector2(2f, -5f);

        rig.Cloud.Bounce(rig.Landing(new Vector2(nx, ny)));

        Assert.Equal(new Vector2(2f, -5f), rig.SpiderBody.Velocity);
        Assert.Equal(0f, rig.Cloud.BounceIntensity);
    }

    [Fact]
    public void A_mirrored_cloud_reports_its_hit_direction_in_its_own_facing()
    {
        using var rig = new CloudRig();
        // A scale of -1 on X mirrors the cloud. The normal (0.6, -0.8) already has length 1, so in
        // the cloud's own space only X changes sign, giving (-0.6, -0.8).
        rig.Cloud.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        rig.Cloud.Bounce(rig.Landing(Vector2.Normalize(new Vector2(0.6f, -0.8f))));
        rig.Rig.Frame();

        var direction = rig.Cloud.Drawing!.Properties.GetVector(CloudController.CONTACT_DIRECTION);
        Assert.Equal(-0.6f, direction.X, 4);
        Assert.Equal(-0.8f, direction.Y, 4);
    }

    [Fact]
    public void Clouds_face_away_from_their_wall_centred_ones_either_way_and_keep_three_quarters_of_a_cloud_clear()
    {
        using var rig = new LevelRig(5);
        // Sky is the only biome given to the generator, which is why each obstacle met can be
        // required to be a CloudPlatformSingle.
        var sky = new BiomeTemplate("Sky", 5000, true, SkyTemplates.AddSpawners);
        var generator = rig.Start(LevelTemplates.CreateLevelGenerator([sky]));
        var obstacles = generator.GetComponent<ObstacleManager>()!;
        // Sets, because the same cloud can be seen on many checks during the descent and should
        // count once.
        var facings = new HashSet<(int Config, float Scale)>();
        var looks = new HashSet<string>();
        rig.DescendTo(-1500f, 3f, () =>
        {
            foreach (var o in obstacles.Objects)
            {
                var cloud = Assert.IsType<CloudPlatformSingle>(o);
                var piece = cloud.Piece!;
                // The sign alone is kept, so the facing is 1 or -1 whatever the size of the piece.
                facings.Add((cloud.configNumber, MathF.Sign(piece.Transform.LocalScale.X)));
                looks.Add(cloud.SampledTemplate!.Name);
                var x = piece.Transform.LocalPosition.X;
                foreach (var line in cloud.NavigationPath)
                {
                    foreach (var r in line.Ranges)
                    {
                        // An opening fails if it overlaps the band of 4.5 to either side of the
                        // cloud; touching the edge is allowed within 0.001. For a cloud at 2 the
                        // band is -2.5 to 6.5: an opening ending at -2.5 passes, one ending at
                        // -2.4 fails.
                        Assert.False(r.max > x - 4.5f + 0.001f && r.min < x + 4.5f - 0.001f, $"opening {r} within 4.5 of a cloud at {x}");
                    }
                }

                Assert.Null(cloud.HangingRange);
            }
        });

        // Configuration 0 faces only one way, 2 only the other, and 1 must turn up both ways. The
        // pairs are sorted because a HashSet promises no order.
        Assert.Equal([(0, 1f), (1, -1f), (1, 1f), (2, -1f)], facings.OrderBy(f => f.Config).ThenBy(f => f.Scale));
        Assert.Equal(3, looks.Count);
    }
}
