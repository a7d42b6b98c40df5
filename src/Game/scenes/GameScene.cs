using System.Numerics;
using Game.App;
using Game.Audio;
using Game.Effects;
using Game.Garden;
using Game.Progress;
using Game.Questions;
using Platform;
using Platform.Audio;
using Platform.Effects;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Widgets;

namespace Game.Scenes;

/// <summary>
/// The game scene: the instruction banner, the common board, one board per kind of question, the
/// mascot, the home and back buttons, and the object named "GameManager" that runs the questions.
/// </summary>
public static class GameScene
{
    public const string BoardName = "Board";
    public const string InstructionName = "Instruction";
    public const string MascotName = "Mascot";
    public const string LevelsButtonName = "LevelsButton";
    public const string BurstName = "Burst";

    private static readonly Color InstructionColor = new(84, 52, 140);

    // Where the butterflies sit: spread over the garden, clear of the banner, buttons and mascot.
    private static readonly (float X, float Y)[] ButterflySpots =
        [(250, 250), (470, 200), (700, 240), (880, 330), (380, 430), (620, 470), (820, 560)];

    public static SceneDefinition Build(GameAssets assets)
    {
        var camera = SceneFrame.Camera();
        var instructionObject = Make.Label(InstructionName, assets.BodyFont, string.Empty, Layout.Px(512, 66), Layout.Size(620, 76), 54, InstructionColor, Layers.Interface + 1);
        var instruction = instructionObject.GetRequiredComponent<TextView>();
        var board = Make.Sprite(BoardName, assets.Picture("pictures/ui/board"), Layout.Px(512, 412), Layout.Size(960, 560), Layers.Board)
            .With<SpriteView>(s => s.Slice = (64, 64, 64, 64));
        var numbers = Enumerable.Range(1, 10).Select(n => assets.Picture(GameContent.NumberPicture(n))).ToList();

        var fruitBoard = FruitBoard(assets, numbers, instruction, out var addition, out var subtraction);
        var countingBoard = CountingBoard(assets, numbers, instruction, board, out var counting);
        var missingBoard = MissingBoard(assets, numbers, instruction, out var missing);
        var sizesBoard = SizesBoard(assets, instruction, out var sizes);
        var matchingBoard = MatchingBoard(assets, instruction, out var matching);
        var mascot = Mascot(assets);
        var burst = BurstTemplate(assets);

        var decider = new GameDecider
        {
            objectsOfGame = [fruitBoard, countingBoard, missingBoard, sizesBoard, matchingBoard],
            gameboard = board,
        };

        return new SceneDefinition(SceneNames.Game)
        {
            Objects =
            [
                .. SceneFrame.Survivors(assets),
                camera,
                new GameObject("Narrator") { Components = [new AudioSource(), new QuestionAnswerAudio()] },
                new GameObject("AudioFx") { Components = [new AudioSource(null, volume: 0.8f), new AudioFx()] },
                new GameObject(ObjectNames.SoundEffectsAudio) { Components = [new AudioSource(), new SoundEffectsAudio()] },
                SceneFrame.Root(camera, assets.Picture("pictures/backgrounds/game"),
                [
                    board,
                    Make.Sprite("InstructionBanner", assets.Picture("pictures/ui/banner"), Layout.Px(512, 66), Layout.Size(660, 96), Layers.Interface)
                        .With<SpriteView>(s => s.Slice = (48, 40, 48, 40)),
                    instructionObject,
                    fruitBoard,
                    countingBoard,
                    missingBoard,
                    sizesBoard,
                    matchingBoard,
                    mascot,
                    GardenScenery.Pot(assets, mascot),
                    Make.Button(LevelsButtonName, assets.Picture("pictures/buttons/back"), Layout.Px(70, 70), Layout.Size(112), null, Layers.Interface, new GameBtnPressed()),
                    SceneFrame.HomeButton(assets, 954, 70),
                ]),
                new GameObject(ObjectNames.GameManager) { Components = [decider, addition, subtraction, counting, missing, sizes, matching] },
                new GameObject(nameof(ProgressRecorder)) { Components = [new ProgressRecorder()] },
                new GameObject("Character") { Components = [new CharacterController { character = mascot }] },
                burst,
                new GameObject("ParticleManager") { Components = [new ParticleManager { prefabs = burst, particlecolor = new Color(255, 196, 36) }] },
            ],
        };
    }

    private static GameObject FruitBoard(GameAssets assets, List<Picture?> numbers, TextView instruction, out Addition addition, out Subtraction subtraction)
    {
        var fruits = GameContent.Fruits.Select(f => assets.Picture(GameContent.FruitPicture(f))).ToList();
        var first = FruitSlots("FirstFruit");
        var second = FruitSlots("SecondFruit");
        var operand = Make.Sprite("Operand", assets.Picture("pictures/ui/plus"), Layout.Px(404, 270), Layout.Size(84), Layers.Pieces);
        var firstNumber = Make.Sprite("FirstNumber", null, Layout.Px(212, 450), Layout.Size(100), Layers.Pieces);
        var secondNumber = Make.Sprite("SecondNumber", null, Layout.Px(596, 450), Layout.Size(100), Layers.Pieces);
        var answer = Make.Sprite("Answer", null, Layout.Px(892, 270), Layout.Size(112), Layers.Pieces + 1);
        var slot = assets.Picture("pictures/ui/slot");
        var choices = Enumerable.Range(0, 4)
            .Select(i => new GameObject($"Choice{i}", Layout.Px(372 + (i * 150), 606))
            {
                Components =
                [
                    new BackdropView(slot, Layout.Size(132)),
                    new SpriteView(null, Layout.Size(104)) { SortingOrder = Layers.Pieces + 2 },
                    new ButtonView { ReleaseSlop = 30f },
                ],
            })
            .ToList();

        var parts = new FruitBoard(numbers, fruits, GameContent.Fruits, first, second, choices, firstNumber, secondNumber, operand, answer, instruction);
        addition = new Addition(parts, assets.Picture("pictures/ui/plus"));
        subtraction = new Subtraction(parts, assets.Picture("pictures/ui/minus"));

        return new GameObject("FruitBoard")
        {
            StartsActive = false,
            Children =
            [
                FruitGroup("FirstGroup", 212, 272, first),
                FruitGroup("SecondGroup", 596, 272, second),
                operand,
                firstNumber,
                secondNumber,
                Make.Sprite("Equals", assets.Picture("pictures/ui/equals"), Layout.Px(768, 270), Layout.Size(76), Layers.Pieces),
                Make.Sprite("AnswerBox", assets.Picture("pictures/ui/answer-box"), Layout.Px(892, 270), Layout.Size(150), Layers.Pieces),
                answer,
                .. choices,
            ],
        };
    }

    // Nine fruit slots under a group that keeps whatever number is shown balanced around its middle.
    private static List<GameObject> FruitSlots(string prefix) =>
        [.. Enumerable.Range(0, 9).Select(i => Make.Sprite($"{prefix}{i}", null, default, Layout.Size(78), Layers.Pieces))];

    private static GameObject FruitGroup(string name, float x, float y, List<GameObject> slots) => new(name, Layout.Px(x, y))
    {
        Components = [new GridLayout { Columns = 3, Cell = Layout.Size(86, 86) }],
        Children = slots,
    };

    private static GameObject CountingBoard(GameAssets assets, List<Picture?> numbers, TextView instruction, GameObject board, out Counting counting)
    {
        var butterflies = ButterflySpots
            .Select((spot, i) => new GameObject($"Butterfly{i}", Layout.Px(spot.X, spot.Y))
            {
                Components =
                [
                    new SpriteView(assets.Picture(GameContent.Butterflies[i % GameContent.Butterflies.Count]), Layout.Size(150)) { SortingOrder = Layers.Pieces },
                    new ButtonView { ReleaseSlop = 30f },
                    new Flutter(phase: i * 0.9f),
                ],
            })
            .ToList();
        var labels = ButterflySpots
            .Select((spot, i) => Make.Sprite($"Count{i}", null, Layout.Px(spot.X, spot.Y), Layout.Size(120), Layers.Pieces + 1))
            .ToList();
        counting = new Counting
        {
            numberList = numbers,
            cats = butterflies,
            numberObjects = labels,
            instruction = instruction,
            gameboard = board,
        };
        return new GameObject("CountingBoard") { StartsActive = false, Children = [.. butterflies, .. labels] };
    }

    private static GameObject MissingBoard(GameAssets assets, List<Picture?> numbers, TextView instruction, out MissingNumbers missing)
    {
        var slot = assets.Picture("pictures/ui/slot");
        var row = Enumerable.Range(0, 5)
            .Select(i => new GameObject($"Slot{i}", Layout.Px(232 + (i * 140), 290))
            {
                Components = [new BackdropView(slot, Layout.Size(132)), new SpriteView(null, Layout.Size(112)) { SortingOrder = Layers.Pieces }],
            })
            .ToList();
        var pieces = Enumerable.Range(0, 4)
            .Select(i => Piece($"NumberPiece{i}", Layout.Px(302 + (i * 140), 560), 108, slot, new DragMissingNumbers()))
            .ToList();
        missing = new MissingNumbers
        {
            numbersList = numbers,
            numbersObjects = row,
            choicesObjects = pieces,
            instruction = instruction,
            missingBox = assets.Picture("pictures/ui/gap-box"),
        };
        return new GameObject("MissingBoard") { StartsActive = false, Children = [.. row, .. pieces] };
    }

    private static GameObject SizesBoard(GameAssets assets, TextView instruction, out Sizes sizes)
    {
        var first = new GameObject("FirstPicture", Layout.Px(322, 400))
        {
            Components = [new SpriteView(null, Layout.Size(300)) { SortingOrder = Layers.Pieces }, new ButtonView()],
        };
        var second = new GameObject("SecondPicture", Layout.Px(702, 400))
        {
            Components = [new SpriteView(null, Layout.Size(300)) { SortingOrder = Layers.Pieces }, new ButtonView()],
        };
        sizes = new Sizes
        {
            shapeList = [.. GameContent.SizesObjects.Select(o => assets.Picture(GameContent.ObjectPicture(o)))],
            shapeName = GameContent.SizesObjects,
            firstObject = first,
            secondObject = second,
            instruction = instruction,
        };
        return new GameObject("SizesBoard") { StartsActive = false, Children = [first, second] };
    }

    private static GameObject MatchingBoard(GameAssets assets, TextView instruction, out Matching matching)
    {
        var shadow = new GameObject("Shadow", Layout.Px(512, 300))
        {
            Components = [new SpriteView(null, Layout.Size(150)) { SortingOrder = Layers.Pieces, Mode = SpriteMode.Silhouette, Tint = new Color(58, 52, 92, 230) }],
        };
        var pieces = Enumerable.Range(0, 4)
            .Select(i => Piece($"ShapePiece{i}", Layout.Px(287 + (i * 150), 592), 140, null, new DragMatching()))
            .ToList();
        matching = new Matching
        {
            shapesList = [.. GameContent.MatchingObjects.Select(o => assets.Picture(GameContent.ObjectPicture(o)))],
            shapesName = GameContent.MatchingObjects,
            missingObject = shadow,
            choicesObjects = pieces,
            instruction = instruction,
        };
        return new GameObject("MatchingBoard") { StartsActive = false, Children = [shadow, .. pieces] };
    }

    private static GameObject Piece(string name, Vector3 at, float size, Picture? tile, DragPiece drag)
    {
        var components = new List<Component>();
        if (tile is not null)
        {
            components.Add(new BackdropView(tile, Layout.Size(size + 20)));
        }

        components.Add(new SpriteView(null, Layout.Size(size)) { SortingOrder = Layers.Pieces + 2 });
        components.Add(new TouchArea(Layout.Size(size)));
        components.Add(drag);
        return new GameObject(name, at) { Components = components };
    }

    private static GameObject Mascot(GameAssets assets)
    {
        var idle = Frames(assets, "idle");
        var yes = Frames(assets, "yes");
        var no = Frames(assets, "no");
        return new GameObject(MascotName, Layout.Px(104, 650))
        {
            Components =
            [
                new SpriteView(idle[0], Layout.Size(190)) { SortingOrder = Layers.Interface },
                new Animator(
                    new AnimationState(CharacterController.Idle, idle, 5f) { Motion = Motion.Bob, Amount = 0.05f, Speed = 0.6f, FrameWeights = [8f, 1f, 1f, 4f] },
                    new AnimationState(CharacterController.Yes, yes, 8f) { Motion = Motion.Hop, Amount = 0.35f, Speed = 1.6f, Next = CharacterController.Idle, Seconds = 1.8f },
                    new AnimationState(CharacterController.No, no, 6f) { Motion = Motion.Sway, Amount = 9f, Speed = 1.4f, Next = CharacterController.Idle, Seconds = 1.5f }),
            ],
        };
    }

    private static List<Picture?> Frames(GameAssets assets, string state) =>
        [.. Enumerable.Range(1, 4).Select(i => assets.Picture($"pictures/mascot/{state}-{i}"))];

    private static GameObject BurstTemplate(GameAssets assets) => new(BurstName)
    {
        StartsActive = false,
        Components =
        [
            new ParticleSystem
            {
                Pictures = assets.Pictures(["pictures/particles/sparkle", "pictures/particles/dot", "pictures/particles/sparkle"]),
                Count = 36,
                MinSpeed = 2.5f,
                MaxSpeed = 6f,
                Gravity = 5f,
                StartSize = 0.42f,
                EndSize = 0.08f,
                MinLifetime = 0.55f,
                MaxLifetime = 1.05f,
                ScaleToScreen = true,
            },
            new RecycleGameObject(),
        ],
    };
}
