/*
 * Lays out the cross-promotion panel as empty picture and text views, then hands those views to
 * the CanvasCrossPromo component, which keeps references to them. Taps travel the other way: the
 * close button, the download button and the tile icons call methods of that component. The
 * component must already sit on an object, since the finished canvas becomes a child of its owner.
 */
using Game.Parents;
using Platform;
using Platform.Widgets;
using static Game.Scenes.PanelParts;

namespace Game.Scenes;

/// <summary>
/// The cross-promotion panel's widgets: the featured app, its download button and twelve app
/// tiles, filled from the pictures the panel's component has fetched. Built the first time the
/// parents' area opens; the component itself fetches from the start.
/// </summary>
internal static class CrossPromoPanel
{
    public static void Build(GameAssets assets, CanvasCrossPromo promo)
    {
        // Starts with no picture. The order stacks views above PromoLayer: background 1, most
        // pieces 2, and 3 for what lies on top of them, such as an icon on its tile.
        SpriteView Slot(System.Numerics.Vector2 size, int order = 2) => new(null, size) { SortingOrder = PromoLayer + order };
        var background = Slot(Layout.Size(1024, 768), 1);
        var header = Slot(Layout.Size(1024, 120));
        var close = Slot(Layout.Size(100), 3);
        var headline = Slot(Layout.Size(560, 250));
        var download = Slot(Layout.Size(300, 110));
        var line = Slot(Layout.Size(1024, 56));
        var lineText = Slot(Layout.Size(420, 44), 3);
        var tiles = new List<SpriteView>();
        var icons = new List<SpriteView>();
        var names = new List<TextView>();
        var tileObjects = new List<GameObject>();
        for (var k = 0; k < 12; k++)
        {
            // Link numbers run 9, 11, 13 up to 31, while the download button uses 4. The local is
            // new on each pass, so each tap keeps its own number; capturing k would leave them all
            // sharing its final value.
            var slot = 9 + (2 * k);
            var tile = Slot(Layout.Size(150));
            var icon = Slot(Layout.Size(100), 3);
            var name = new TextView(assets.ButtonFont, string.Empty, 22, Layout.Size(144, 30)) { Color = Ink, SortingOrder = PromoLayer + 3 };
            tiles.Add(tile);
            icons.Add(icon);
            names.Add(name);
            // Two rows of six: k = 5 lands at x 927, y 510, and k = 6 starts again at x 97, y 672.
            tileObjects.Add(new GameObject($"PromoTile{k}", Layout.Px(97 + (166 * (k % 6)), k < 6 ? 510 : 672))
            {
                Components = [tile],
                Children =
                [
                    new GameObject(ParentsArea.PromoIconName(k), Layout.Offset(0, -18)) { Components = [icon, new ButtonView(() => promo.pressBtnLink(slot))] },
                    new GameObject($"PromoName{k}", Layout.Offset(0, 55)) { Components = [name] },
                ],
            });
        }

        var canvas = Page(ParentsArea.CrossPromoCanvasName, PromoLayer, Backdrop("PromoShade", PromoLayer),
            [
                new GameObject("PromoBackground", Layout.Px(512, 384)) { Components = [background] },
                new GameObject("PromoHeader", Layout.Px(512, 60)) { Components = [header] },
                new GameObject(ParentsArea.PromoCloseName, Layout.Px(964, 60)) { Components = [close, new ButtonView(promo.OnDestroyClose)] },
                new GameObject("PromoHeadline", Layout.Px(330, 250)) { Components = [headline] },
                new GameObject(ParentsArea.PromoDownloadName, Layout.Px(790, 250)) { Components = [download, new ButtonView(() => promo.pressBtnLink(4))] },
                new GameObject("PromoLine", Layout.Px(512, 405)) { Components = [line] },
                new GameObject("PromoLineText", Layout.Px(512, 405)) { Components = [lineText] },
                .. tileObjects,
            ]);
        promo.CrossPromoCanvas = canvas;
        promo.Background = background;
        promo.Header = header;
        promo.closebtn = close;
        promo.MainHeadline = headline;
        promo.MainDownLoadBtn = download;
        promo.WhiteLine = line;
        promo.WhiteLineText = lineText;
        // The three lists run in step: index k is the same tile in each.
        promo.Iconbg = tiles;
        promo.Icon = icons;
        promo.IconName = names;
        promo.Owner.AddChild(canvas);
        // Comes last, when the views are assigned and the canvas is attached, so the component can
        // rely on both.
        promo.PanelBuilt();
    }
}
