/*
 * Builds the rate popup and the RatePopup component that drives it. The component gets the five
 * star sprites in order, with both pictures, so it can change which show as filled; a star's tap
 * passes its zero-based index to goRateStar. Rate and close call the component too, through a
 * variable that is set once the panel is made.
 */
using Game.Parents;
using Platform;
using Platform.Rendering;
using Platform.Widgets;
using static Game.Scenes.PanelParts;

namespace Game.Scenes;

/// <summary>The rate-us popup: five stars, the rate button and close.</summary>
internal static class RatePanel
{
    public static Built<RatePopup> Build(GameAssets assets)
    {
        var empty = assets.Picture("pictures/ui/star-empty");
        var filled = assets.Picture("pictures/ui/star-filled");
        RatePopup? self = null;
        var stars = new List<SpriteView>();
        var starObjects = new List<GameObject>();
        for (var k = 0; k < 5; k++)
        {
            // A copy for the lambda below: k is shared by the whole loop and would be 5 for each
            // star by the time one is tapped.
            var index = k;

            // One star shows lit from the start, since the rate button counts an untouched popup as one star.
            var sprite = new SpriteView(k == 0 ? filled : empty, Layout.Size(112)) { SortingOrder = RateLayer + 2 };
            stars.Add(sprite);
            // Star 2 stands in the middle at 512, and the row runs from 264 to 760.
            starObjects.Add(new GameObject(ParentsArea.StarName(k), Layout.Px(512 + ((k - 2) * 124), 368)) { Components = [sprite, new ButtonView(() => self!.goRateStar(index))] });
        }

        var panel = Page(ParentsArea.RatePanelName, RateLayer, Backdrop("RateShade", RateLayer),
            [
                Card("RateCard", assets, Layout.Px(512, 384), Layout.Size(800, 500), RateLayer + 1),
                Make.Label("RateTitle", assets.TitleFont, "Do you enjoy Number Garden?", Layout.Px(512, 206), Layout.Size(620, 60), 44, Heading, RateLayer + 2),
                Make.Label("RatePrompt", assets.BodyFont, "Tap the stars, then Rate", Layout.Px(512, 262), Layout.Size(560, 40), 28, Ink, RateLayer + 2),
                .. starObjects,
                Pill(ParentsArea.RateButtonName, "Rate", Layout.Px(512, 520), Layout.Size(260, 100), new Color(46, 125, 50), () => self!.RateBtn(), RateLayer + 2, assets),
                Make.Button("RateClose", assets.Picture("pictures/buttons/close"), Layout.Px(866, 180), Layout.Size(96), () => self!.hideRatePopup(), RateLayer + 2),
            ]);
        self = new RatePopup { RateUsPanel = panel, stars = stars, fillStar = filled, emptyStar = empty };
        return new(new GameObject(nameof(RatePopup)) { Components = [self], Children = [panel] }, self);
    }
}
