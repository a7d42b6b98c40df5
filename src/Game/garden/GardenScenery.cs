/*
 * Builds two object trees and returns them for the caller to place. The pot's tree holds a flower
 * sprite, a spark burst and the GrowingFlower that drives both; the bed's tree holds a soil sprite
 * and the GardenBed that draws the planted flowers. No garden is passed in: both components look
 * up the playing child's places when they start.
 */
using Game.Scenes;
using Platform;
using Platform.Effects;
using Platform.Rendering;
using Platform.Widgets;

namespace Game.Garden;

/// <summary>The garden's objects in the scenes: the pot beside the board, and the bed on the main menu.</summary>
public static class GardenScenery
{
    public const string PotName = "FlowerPot";
    public const string GrowingFlowerName = "GrowingFlower";
    public const string BedName = "GardenBed";

    /// <summary>The pot with the flower of the questions, at the board's lower right corner.</summary>
    public static GameObject Pot(GameAssets assets, GameObject mascot)
    {
        // Starts without a picture, which GrowingFlower sets on start; its order, one below the
        // pot's, puts the stem behind the rim.
        var view = new SpriteView(null, Layout.Size(112, 140)) { Pivot = new(0.5f, 0f), SortingOrder = Layers.Interface - 2 };
        // Stays idle until GrowingFlower plays it, 0.9 seconds into a bloom.
        var burst = new ParticleSystem
        {
            Pictures = assets.Pictures(["pictures/particles/sparkle", "pictures/particles/dot"]),
            Count = 16,
            MinSpeed = 1.5f,
            MaxSpeed = 3.5f,
            Gravity = 3f,
            StartSize = 0.3f,
            EndSize = 0.06f,
            MinLifetime = 0.5f,
            MaxLifetime = 0.9f,
            PlayOnEnable = false,
            ScaleToScreen = true,
            SortingOrder = Layers.Effects,
        };
        return new GameObject(PotName, Layout.Px(944, 700))
        {
            Components = [new SpriteView(assets.Picture("pictures/garden/pot"), Layout.Size(110, 82)) { SortingOrder = Layers.Interface - 1 }],
            Children =
            [
                new GameObject(GrowingFlowerName, Layout.Offset(0, -12))
                {
                    // GrowingFlower must get the same view and burst instances that sit in this
                    // tree; with a null animator it skips the cheer.
                    Components =
                    [
                        view,
                        new GrowingFlower(assets.Picture) { flower = view, burst = burst, mascot = mascot.GetComponent<Animator>() },
                    ],
                    Children = [new GameObject("BloomBurst", Layout.Offset(0, -100)) { Components = [burst] }],
                },
            ],
        };
    }

    /// <summary>The bed along the bottom of the main menu, with the garden of the child playing.</summary>
    public static GameObject Bed(GameAssets assets)
    {
        // A picture that is null here leaves its flowers undrawn.
        var pictures = Flowers.All.ToDictionary(f => f, f => assets.Picture(f.Picture(GardenPlot.PetalsPerBloom)));
        // The soil centres on x = (340 + 990) / 2 = 665, but its 700 width is fixed, so widening
        // the flower band needs a wider soil too.
        return new GameObject(BedName)
        {
            Children =
            [
                Make.Sprite("GardenSoil", assets.Picture("pictures/garden/bed"), Layout.Px((GardenLayout.Left + GardenLayout.Right) / 2f, 712), Layout.Size(700, 127), Layers.Pieces - 10),
                new GameObject("GardenFlowers") { Components = [new GardenBed(pictures)] },
            ],
        };
    }
}
