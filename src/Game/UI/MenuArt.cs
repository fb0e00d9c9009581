/*
 * Gives the menus their shared colours and looks up their sprites by name in text sheets read
 * through ContentLoader. RegisterResources also puts four of those sprites under the paths
 * MenuImageBuilder loads in its Start, so it has to run before a framed panel starts.
 */
using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;
using Silkfall.Game.Content;

namespace Silkfall.Game.UI;

/// <summary>The menu sheet's sprites and the colours the menus share.</summary>
public static class MenuArt
{
    public const string SHEET_PATH = "Art/UI/menu.txt";
    public const string SPIDER_SHEET_PATH = "Art/Character/spider.txt";

    public static readonly Color Ink = Color.FromRgb(0x170f29);
    public static readonly Color TextWhite = Color.FromRgb(0xf6f2ff);
    public static readonly Color TextSoft = Color.FromRgb(0xb59ae0);
    public static readonly Color TextAmber = Color.FromRgb(0xffd46b);
    public static readonly Color LabelOnAmber = Color.FromRgb(0x2b1d45);
    public static readonly Color Backdrop = Color.FromRgb(0x0d0818, 0.62f);
    public static readonly Color Thread = Color.FromRgb(0xf6f2ff, 0.55f);

    public static PixelSheet Sheet => ContentLoader.LoadSheet(SHEET_PATH);

    public static Sprite Get(string name) => Sheet[name];

    /// <summary>The spider's resting look for the title, or none if its sheet is missing.</summary>
    public static Sprite? Spider()
    {
        // Two cases give null: the sheet does not exist, or it has no sprite named BASE.
        if (!ContentLoader.Exists(SPIDER_SHEET_PATH))
        {
            return null;
        }

        return ContentLoader.LoadSheet(SPIDER_SHEET_PATH).TryGet("BASE", out var sprite) ? sprite : null;
    }

    /// <summary>
    /// Frames are in playing order, LOADING_0 to LOADING_7; the array's length and the names in the
    /// sheet must agree.
    /// </summary>
    public static Sprite[] LoadingFrames()
    {
        var frames = new Sprite[8];
        for (var i = 0; i < frames.Length; i++)
        {
            frames[i] = Get("LOADING_" + i);
        }

        return frames;
    }

    /// <summary>Registers the frame sprites under the paths the frame builder loads.</summary>
    public static void RegisterResources(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        // The paths are MenuImageBuilder's own constants, so both sides stay in step if one is
        // changed.
        resources.Register(MenuImageBuilder.MAIN_PATH, Get("MAIN"));
        resources.Register(MenuImageBuilder.SIDE_PATH, Get("SIDE"));
        resources.Register(MenuImageBuilder.SIDE_V_PATH, Get("SIDEV"));
        resources.Register(MenuImageBuilder.CORNER_PATH, Get("CORNER"));
    }
}
