using System.Numerics;
using Silkfall.Engine.Audio;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Content;
using Silkfall.Game.Content.Sounds;
using Silkfall.Game.Core;
using Silkfall.Game.Data;

namespace Silkfall.Game.UI.Showcase;

/// <summary>
/// The interface over a stand-in run, playing itself through the real buttons: the title, a run with
/// the HUD, the pause menu, a death and the game-over menu. Frame counts pick what a screenshot shows.
/// </summary>
public sealed class MenuShowcaseScene : Scene
{
    public const string SceneName = "menus";

    /// <summary>A 40-unit view at 8 render pixels per unit, as in the game.</summary>
    private const float VIEW_HALF_HEIGHT = 20f;
    private const int PIXEL_ROWS = 320;

    public override string Name => SceneName;

    public override void Build(World world)
    {
        GameSounds.Register(world.Resources);
        var camera = world.CreateObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = VIEW_HALF_HEIGHT;
        camera.PixelHeight = PIXEL_ROWS;
        camera.Background = Color.FromRgb(0x0d0b14);
        world.MainCamera = camera;

        var rock = Surfaces.Rock(
            "showcase-rock",
            64,
            seed: 11,
            crack: Color.FromRgb(0x0a0810),
            shade: Color.FromRgb(0x17131f),
            body: Color.FromRgb(0x201b2b),
            lit: Color.FromRgb(0x2b2539));
        var backdrop = world.CreateObject("Backdrop").AddComponent<SpriteRenderer>();
        backdrop.Sprite = new Sprite("rock", rock, 8f);
        backdrop.Size = new Vector2(40f, 200f);
        backdrop.Tiled = true;
        backdrop.SortingLayer = SortingLayers.Background;
        backdrop.Transform.Position = new Vector3(0f, -80f, 0f);

        world.CreateObject("SoundManager").AddComponent<SoundManager>().GameObject.AddComponent<AudioSource>();
        var gameManager = world.CreateObject("GameManager").AddComponent<GameManager>();
        gameManager.GameObject.AddComponent<RunRecords>();
        gameManager.characterTemplate = ShowcaseSpider.Template;
        gameManager.upgradeManagerTemplate = ShowcaseScore.Template;
        gameManager.waitBeforeDeathScreen = 0.5f;

        MenuTemplates.BuildGameUi(world);
        world.CreateObject("Showcase").AddComponent<ShowcaseDirector>();
    }
}
