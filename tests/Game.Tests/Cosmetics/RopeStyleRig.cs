using System.Numerics;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Character;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Data;
using Silkfall.Game.Tests.Character;

namespace Silkfall.Game.Tests.Cosmetics;

/// <summary>The spider under a ceiling with the web catalogue, wearing whatever the selector hands it.</summary>
internal sealed class RopeStyleRig : IDisposable
{
    public static readonly Vector2 Start = new(-4f, 0f);

    public RopeStyleRig()
    {
        Rig = new CharacterRig().WithGameServices();
        UserDataManager.Of(Rig.World);
        Selector = WebStyles.BuildSelector(Rig.World);
        Rig.Rock(new Vector2(0f, 12.5f), new Vector2(40f, 1f));
        Spider = CharacterControllerTests.NewSpider(Rig, Start);
        Rig.Frames(30);
        Spider.ReleaseAllWebs();
        Rig.Frames(30);
        Selector.AddOnSelectedWebAction(Spider.ApplyWeb);
    }

    public CharacterRig Rig { get; }

    public CharacterSelector Selector { get; }

    public CharacterController Spider { get; }

    public void Wear(string style) => Assert.True(Selector.Preview(style));

    /// <summary>A shot at the ceiling from the start, swung on for <paramref name="frames"/> frames.</summary>
    public WebController Shoot(int frames = 90, bool releaseOthers = true)
    {
        var body = Spider.GetRB()!;
        body.Transform.Position = new Vector3(Start, 0f);
        body.Velocity = Vector2.Zero;
        var rope = Spider.LaunchNewWeb(new Vector2(0.4f, 1f), releaseOthers, false)!;
        Rig.Frames(frames);
        return rope;
    }

    /// <summary>Shoots, swings, lets go and waits until the rope has faded into its pool.</summary>
    public void Cycle()
    {
        var rope = Shoot();
        Spider.ReleaseAllWebs();
        Assert.True(Rig.RunUntil(() => !rope.InUse, 600), "the released rope faded");
        Rig.Frames(2);
    }

    public static LineRenderer Line(WebController rope) => rope.GetComponent<LineRenderer>()!;

    public static WebModifier? Modifier(WebController rope) => rope.GetComponentInChildren<WebModifier>();

    public void Dispose() => Rig.Dispose();
}
