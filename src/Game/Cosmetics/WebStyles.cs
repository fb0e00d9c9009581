using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Character;
using Silkfall.Game.Content;
using Silkfall.Game.Cosmetics.Branching;
using Silkfall.Game.Cosmetics.Display;

namespace Silkfall.Game.Cosmetics;

/// <summary>
/// The store's catalogue: the web styles, their materials, the modifiers they put on ropes and the
/// decorations those hang, and the one spider. Prices are in fireflies; a good run catches twenty or thirty.
/// </summary>
public static class WebStyles
{
    public const string SHEET_PATH = "Art/Cosmetics/webs.txt";

    public const string SILK = "Silk";
    public const string RAINBOW = "Rainbow";
    public const string EMBER = "Ember";
    public const string IVY = "Ivy";
    public const string FESTIVE = "Festive";

    /// <summary>Every style's name, in the store's order.</summary>
    public static readonly string[] Names = [SILK, RAINBOW, EMBER, IVY, FESTIVE];

    public const string RGB_SHADER = "web-rgb";
    public const string RGB_DISPLAY_SHADER = "web-rgb-display";
    public const string EMBER_SHADER = "web-ember";
    public const string STRAND_SHADER = "web-strand";

    /// <summary>World units per colour cycle of the rainbow rope: about two cycles on a full rope.</summary>
    public const float RAINBOW_CYCLE = 12f;

    // Decorations alive at once in a busy swing: two full ropes and a fading one.
    private const int WARMED_DECORATIONS = 80;
    private const int WARMED_MODIFIERS = 6;

    public static PixelSheet Sheet => ContentLoader.LoadSheet(SHEET_PATH);

    /// <summary>The selector with the whole catalogue; it reads what the player owns as it wakes.</summary>
    public static Template<CharacterSelector> Selector { get; } = new("CharacterSelector", root =>
    {
        var selector = root.AddComponent<CharacterSelector>();
        selector.characters = Characters();
        selector.webs = Catalogue();
    });

    public static Template<WebModifier> RainbowModifier { get; } = new("RainbowWeb", root => root.AddComponent<WebModifierRGB>());

    public static Template<WebModifier> EmberModifier { get; } = new("EmberWeb", BuildEmber);

    public static Template<WebModifier> IvyModifier { get; } = new("IvyWeb", root => root.AddComponent<WebModifierLeaves>());

    public static Template<WebModifier> FestiveModifier { get; } = new("FestiveWeb", root => root.AddComponent<WebModifierChristmasLights>());

    public static Template<BranchingObject> Leaf { get; } = new("Leaf", BuildLeaf);

    public static Template<BranchingObject> Light { get; } = new("ChristmasLight", BuildLight);

    /// <summary>Put on the fiery style's pictures: their sparks come from the menu's shared pool.</summary>
    public static Template<WebDisplayModifier> FireDisplay { get; } = new("FireDisplay", root => root.AddComponent<FireWebDisplayModifier>());

    public static readonly Color[] LightColors = [Color.FromRgb(0xff4f5e), Color.FromRgb(0x49c6ff)];
    public static readonly Color[] LightOffColors = [Color.FromRgb(0xa04050), Color.FromRgb(0x3c7099)];

    /// <summary>The web catalogue in the store's order; the first is every player's from the start.</summary>
    public static WebSelection[] Catalogue()
    {
        var sheet = Sheet;
        return
        [
            // The rope exactly as it always was: no material of its own, nothing on it.
            new WebSelection(SILK, 0) { image = sheet["PIC_SILK"] },
            new WebSelection(RAINBOW, 40)
            {
                isOld = false,
                material = RainbowMaterial(),
                webModifier = RainbowModifier,
                warm = world => WebModifierPool.Of(world).Warm(RainbowModifier, WARMED_MODIFIERS),
                image = sheet["PIC_RAINBOW"],
                displayMaterial = new Material("RainbowPicture", RGB_DISPLAY_SHADER),
            },
            new WebSelection(EMBER, 80)
            {
                isOld = false,
                material = new Material("EmberWeb", EMBER_SHADER),
                webModifier = EmberModifier,
                warm = world => WebModifierPool.Of(world).Warm(EmberModifier, WARMED_MODIFIERS),
                image = sheet["PIC_EMBER"],
                displayModifier = FireDisplay,
            },
            new WebSelection(IVY, 120)
            {
                isOld = false,
                material = Strand("IvyWeb", 0x4f9b3f, 0x2d5a2a, 14f),
                webModifier = IvyModifier,
                warm = world =>
                {
                    WebModifierPool.Of(world).Warm(IvyModifier, WARMED_MODIFIERS);
                    LeafCollector.Of(world).Warm(WARMED_DECORATIONS);
                },
                image = sheet["PIC_IVY"],
            },
            new WebSelection(FESTIVE, 200)
            {
                isOld = false,
                material = Strand("FestiveWeb", 0xd9c27a, 0xfff0b3, 20f),
                webModifier = FestiveModifier,
                warm = world =>
                {
                    WebModifierPool.Of(world).Warm(FestiveModifier, WARMED_MODIFIERS);
                    ChristmasLightCollector.Of(world).Warm(WARMED_DECORATIONS);
                },
                image = sheet["PIC_LIGHTS"],
            },
        ];
    }

    public static CharacterSelection[] Characters() => [new CharacterSelection("Spider", 0) { character = CharacterTemplates.RunCharacter }];

    /// <summary>Registers the ropes' and pictures' shaders in <paramref name="resources"/>.</summary>
    public static void RegisterShaders(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (var name in (ReadOnlySpan<string>)[RGB_SHADER, RGB_DISPLAY_SHADER, EMBER_SHADER, STRAND_SHADER])
        {
            var path = ShaderSource.PathOf(name);
            if (!resources.Contains(path))
            {
                resources.Register(path, new ShaderSource(name, null, ContentLoader.ReadText($"Shaders/{name}.frag.glsl")));
            }
        }
    }

    /// <summary>
    /// Builds the catalogue's selector into the scene. The selected style builds its spare modifiers and
    /// decorations as it is chosen (here, or later in the store), so no swing with it builds any.
    /// </summary>
    public static CharacterSelector BuildSelector(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        RegisterShaders(world.Resources);
        var selector = Selector.Instantiate(world);
        world.Services.Set(selector);

        CosmeticRandom.Of(world);
        return selector;
    }

    private static Material RainbowMaterial()
    {
        var material = new Material("RainbowWeb", RGB_SHADER);
        material.Defaults.SetFloat(WebModifierRGB.CHANNEL_CYCLE_SIZE, RAINBOW_CYCLE);
        return material;
    }

    private static Material Strand(string name, uint color, uint knot, float knots)
    {
        var material = new Material(name, STRAND_SHADER);
        material.Defaults.SetColor("_ColorA", Color.FromRgb(color));
        material.Defaults.SetColor("_ColorB", Color.FromRgb(knot));
        material.Defaults.SetFloat("_Knots", knots);
        return material;
    }

    private static void BuildEmber(GameObject root)
    {
        var fire = root.AddComponent<WebModifierFire>();
        fire.sparkHot = Color.FromRgb(0xfff0b3);
        fire.sparkCool = Color.FromRgb(0xe8602c);

        // The sparks are world points; they draw over the rope, behind the rock like it.
        var sparks = root.World.CreateObject("Sparks", root.Transform).AddComponent<ParticleSystem>();
        sparks.Capacity = 128;
        sparks.Gravity = 0f;
        sparks.Drag = 1.5f;
        sparks.EndSizeFactor = 1f;
        sparks.SortingOrder = 0;
    }

    private static void BuildLeaf(GameObject root)
    {
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sheet["LEAF"];
        sprite.SortingOrder = 0;
        root.AddComponent<BranchingObject>();
    }

    private static void BuildLight(GameObject root)
    {
        var glow = root.World.CreateObject("Glow", root.Transform).AddComponent<SpriteRenderer>();
        glow.Sprite = Sheet["GLOW"];
        glow.Color = Color.White.WithAlpha(0.5f);
        glow.SortingOrder = 0;
        glow.Transform.LocalPosition = new Vector3(0f, 0f, 0.01f);

        var bulb = root.AddComponent<SpriteRenderer>();
        bulb.Sprite = Sheet["BULB"];
        bulb.SortingOrder = 0;
        var light = root.AddComponent<ChristmasLight>();
        light.colors = LightColors;
        light.offColors = LightOffColors;
    }
}
