/*
 * Builds the web store dialog, the template of its sparks and the button that opens it.
 * BuildWebStore stacks a preview of the selected style, the item rows from StoreItem, the firefly
 * balance and a Back button, then lays the spark layer over them. StoreOpenButton runs earlier,
 * with the player-information panel, so its button starts without a target; BuildRoot joins the
 * two by setting the button's webSelectorMenu and storeTypes.
 */
using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.UI;
using Silkfall.Game.Cosmetics;
using Silkfall.Game.Cosmetics.Display;
using Silkfall.Game.UI.Store;

namespace Silkfall.Game.UI;

/// <summary>The web store: the selected style across the top, one row per style, and the way back.</summary>
public static partial class MenuTemplates
{
    // Rows of the store: as many as the catalogue has styles.
    private const int STORE_ROWS = 5;
    /// <summary>
    /// Rows are 22 high, so 4 units stay free between them. A sixth row would not fit the present
    /// layout: the top one would reach 82 in the panel, over the preview that spans 80 to 88.
    /// </summary>
    private const float STORE_ROW_STEP = 26f;
    private static readonly Vector2 StoreRow = new(136f, 22f);

    /// <summary>Sparks of the fiery pictures: one sprite pixel is one canvas unit.</summary>
    public static Template<FireWebImagePicker> StoreSpark { get; } = new("StoreSpark", root =>
    {
        root.AddComponent<UiRect>().Set(Center, Center, Vector2.Zero, Vector2.One, Center);
        var image = root.AddComponent<UiImage>();
        // Lets a press pass through a spark to the row beneath it.
        image.RaycastTarget = false;
        var picker = root.AddComponent<FireWebImagePicker>();
        var sheet = WebStyles.Sheet;
        picker.sprites = [sheet["SPARK_0"], sheet["SPARK_1"], sheet["SPARK_2"]];
    });

    private static WebSelectorMenu BuildWebStore(Transform root, out WebStoreTypesDisplay types)
    {
        var panel = Dialog<WebSelectorMenu>(root, "WebStore", "Webs", new Vector2(0f, 4f), new Vector2(150f, 236f), out var menu);
        menu.layer = MenuLayer.OVER_MENUS;
        menu.closesOnBack = true;
        // Gets its component only at the end of the method, because the spark layer must be
        // created after the items to draw in front of them.
        var provider = panel.GameObject.AddComponent<DisplayFireCollectorProvider>();

        // The selected style, five pictures wide.
        var preview = Node(panel, "Selected", Center, new Vector2(0f, 84f), new Vector2(140f, 8f));
        // The preview alone sets followsSelection; the pictures made in StoreItem keep the
        // default.
        preview.AddComponent<WebImageDisplay>().followsSelection = true;
        preview.AddComponent<WebDisplay>();
        Image(preview.Transform, "Picture", null, Center, Vector2.Zero, new Vector2(28f, 8f));

        var list = Node(panel, "Items", Center, new Vector2(0f, 6f), new Vector2(StoreRow.X, STORE_ROWS * STORE_ROW_STEP));
        for (var i = 0; i < STORE_ROWS; i++)
        {
            // Centres the rows in the list with item 0 on top: 52, 26, 0, -26, -52. Dividing by 2f
            // keeps the half step that an even number of rows would need.
            StoreItem(list.Transform, i, new Vector2(0f, (STORE_ROWS - 1) / 2f * STORE_ROW_STEP - i * STORE_ROW_STEP));
        }

        types = list.AddComponent<WebStoreTypesDisplay>();
        var balance = Node(panel, "Balance", Center, new Vector2(-42f, -94f), new Vector2(48f, 14f)).Transform;
        Icon(balance, "Icon", "FIREFLY", Center, new Vector2(-18f, 0f));
        Text(balance, "Value", "0", HEADING_FONT, MenuArt.TextWhite, Center, new Vector2(8f, 1f), new Vector2(36f, 14f), UiTextAlignment.MiddleLeft, shadow: true)
            .GameObject.AddComponent<StoreBalanceText>();
        LabelButton<CloseMenuButton>(panel, "BackButton", "Back", ButtonStyle.PURPLE, Center, new Vector2(30f, -94f), new Vector2(64f, 22f));

        // Over the items, so the sparks rise in front of the pictures.
        var sparks = Fill(panel, "Sparks").AddComponent<DisplayFireCollector>();
        sparks.objectTemplate = StoreSpark;
        provider.component = sparks;
        return menu;
    }

    /// <summary>
    /// Lays one row out across 136 units: the picture from -58 to -30, the name from -24 to 28, the
    /// price from 30 to 66. Name and figure start as empty texts.
    /// </summary>
    private static void StoreItem(Transform list, int index, Vector2 position)
    {
        var item = Button<WebStoreDisplay>(list, "Item" + index, ButtonStyle.PURPLE, Center, position, StoreRow);
        var t = item.Transform;

        // The name comes first: the item finds it as its first child.
        Text(t, "Name", "", LABEL_FONT, MenuArt.TextWhite, Center, new Vector2(2f, 1f), new Vector2(52f, 10f), UiTextAlignment.MiddleLeft);
        var picture = Node(t, "Picture", Center, new Vector2(-44f, 1f), new Vector2(28f, 8f));
        picture.AddComponent<WebImageDisplay>();
        var image = picture.AddComponent<UiImage>();
        image.RaycastTarget = false;

        var price = Node(t, "Price", Center, new Vector2(48f, 1f), new Vector2(36f, 10f));
        price.AddComponent<WebStorePriceDisplay>();
        Icon(price.Transform, "Icon", "FIREFLY", Center, new Vector2(-11f, 0f));
        Text(price.Transform, "Figure", "", LABEL_FONT, MenuArt.TextAmber, Center, new Vector2(7f, 0f), new Vector2(24f, 10f), UiTextAlignment.MiddleLeft);

        // Overhangs the row's top edge: it reaches 14.5 above the row's centre, and the row above
        // begins at 15, so a taller tag would touch it.
        var tag = Image(t, "New", WebStyles.Sheet["NEW"], Center, new Vector2(58f, 10f), new Vector2(15f, 9f));
        // Switches off the image alone; the object stays active and carries the NewItemTag.
        tag.Enabled = false;
        tag.GameObject.AddComponent<NewItemTag>();
    }

    /// <summary>The title's way to the store, with its "new" tag and the marker of something newly affordable.</summary>
    private static void StoreOpenButton(Transform panel, out WebSelectorOpenButton button)
    {
        button = Button<WebSelectorOpenButton>(panel, "StoreButton", ButtonStyle.PURPLE, Center, new Vector2(34f, 1f), new Vector2(56f, 20f));
        Icon(button.Transform, "Icon", "WEB", Center, new Vector2(-16f, 1f));
        Text(button.Transform, "Label", "Webs", LABEL_FONT, MenuArt.TextWhite, Center, new Vector2(8f, 1f), new Vector2(34f, 10f));
        var tag = Image(button.Transform, "New", WebStyles.Sheet["NEW"], Center, new Vector2(22f, 11f), new Vector2(15f, 9f));
        tag.Enabled = false;
        tag.GameObject.AddComponent<NewItemTag>();
        // Sits at the corner opposite the "new" tag, from -29.5 to -24.5 against 14.5 to 29.5, so
        // both marks can show at once.
        var dot = Image(button.Transform, "Notification", WebStyles.Sheet["DOT"], Center, new Vector2(-27f, 9f), new Vector2(5f, 5f));
        dot.Enabled = false;
        dot.GameObject.AddComponent<WebSelectorNotification>();
    }
}
