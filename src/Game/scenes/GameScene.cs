/*
 * Assembles the game scene as one SceneDefinition and keeps no changing state of its own. Build
 * first makes the instruction text and the common board, then calls one method per question board.
 * Each of these returns a board that starts inactive and hands out the question components that
 * refer to its objects. The boards go under the scene root, while the question components go on
 * the GameManager object. Places are given in layout units with y growing downwards, so most
 * numbers here depend on the sizes of their neighbours.
 */
using System.Numerics;
using Game.App;
using Game.Audio;
using Game.Children;
using Game.Effects;
using Game.Garden;
using Game.Progress;
using Game.Questions;
using Game.Sound;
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
    public const string BannerName = "InstructionBanner";
    public const string SpeakerName = "SpeakerButton";
    public const string HintName = "HandHint";
    public const string KeysName = "QuestionKeys";

    private static readonly Color InstructionColor = new(84, 52, 140);

    // Where the butterflies sit: spread over the garden, clear of the banner, buttons and mascot,
    // each at least a small finger's width from its neighbours.
    private static readonly (float X, float Y)[] ButterflySpots =
        [(250, 270), (470, 250), (700, 270), (880, 380), (380, 460), (620, 500), (820, 590)];

    // The top row, left to right: back, speaker, banner, home, with the same gap between each.
    private const float TopRowY = 70f;
    /// <summary>
    /// The banner's width and middle both follow from these two edges: 864 - 316 = 548 wide,
    /// centred on 590. Moving an edge changes the gap to the speaker at 226 or the home button at
    /// 954, so they have to move with it.
    /// </summary>
    private const float BannerLeft = 316f;
    private const float BannerRight = 864f;

    // The board's inside, clear of its rim: everything on it stays between these lines.
    private const float BoardTop = 160f;
    /// <summary>
    /// Together with BoardTop this gives the board picture a height of 748 - 160 = 588 and a middle
    /// at 454.
    /// </summary>
    private const float BoardBottom = 748f;

    // The fruit groups' middle row; their top row stays clear of the rim.
    private const float FruitRowY = 310f;
    /// <summary>
    /// Smaller than the cell below, which leaves 8 between neighbouring fruits. Three rows around
    /// 310 reach from 310 - 80 - 36 = 194 down to 426, just above the number pictures, whose top
    /// edge is at 480 - 45 = 435.
    /// </summary>
    private const float FruitSize = 72f;
    private const float FruitCell = 80f;

    // Tiles of the row of answers: 132 wide with 28 between them, clear of the mascot on the left
    // and the flower pot on the right.
    private const float PieceSpacing = 160f;

    /// <summary>
    /// Used for the butterflies built here and passed to RangeFit as well, so both work from the
    /// same size; the same goes for CountSize and the fruit sizes.
    /// </summary>
    private const float ButterflySize = 150f;
    private const float CountSize = 120f;

    // The written missing-number rows draw from the numbers 1 to 10.
    private const int MissingRowNumbers = 10;

    /// <summary>
    /// The assets must already be attached to a world, because fonts and pictures are looked up
    /// while the objects are being made.
    /// </summary>
    public static SceneDefinition Build(GameAssets assets)
    {
        var camera = SceneFrame.Camera();
        var bannerWidth = BannerRight - BannerLeft;
        var bannerAt = Layout.Px((BannerLeft + BannerRight) / 2f, TopRowY);
        // The label is 48 narrower than the banner, which keeps 24 free at either end. It starts
        // empty; the questions are given its one TextView and pass it to Ask with their own
        // wording.
        var instructionObject = Make.Label(InstructionName, assets.BodyFont, string.Empty, bannerAt, Layout.Size(bannerWidth - 48, 96), 54, InstructionColor, Layers.Interface + 1);
        var instruction = instructionObject.GetRequiredComponent<TextView>();
        var board = Make.Sprite(BoardName, assets.Picture("pictures/ui/board"), Layout.Px(512, (BoardTop + BoardBottom) / 2f), Layout.Size(960, BoardBottom - BoardTop), Layers.Board)
            .With<SpriteView>(s => s.Slice = (64, 64, 64, 64));
        // Entry k is the picture of the number k + 1, so index 0 shows 1. A picture that is not
        // found stays in the list as null, which keeps the later numbers at their own indexes.
        var numbers = Enumerable.Range(1, RangeRules.Highest).Select(n => assets.Picture(GameContent.NumberPicture(n))).ToList();

        var fruitBoard = FruitBoard(assets, numbers, instruction, out var addition, out var subtraction);
        var countingBoard = CountingBoard(assets, numbers, instruction, board, out var counting);
        var missingBoard = MissingBoard(assets, numbers, instruction, out var missing);
        var sizesBoard = SizesBoard(assets, instruction, out var sizes);
        var matchingBoard = MatchingBoard(assets, instruction, out var matching);
        // One instance serves the mascot, the banner and the speaker, and is also the component on
        // the QuestionReplay object. It is made before them because their tap actions are bound to
        // it.
        var replay = new QuestionReplay();
        var mascot = Mascot(assets, replay);
        var burst = BurstTemplate(assets);

        // Five boards serve six kinds of question, since addition and subtraction share the fruit
        // board. The list therefore cannot be read as one entry per kind.
        var decider = new GameDecider
        {
            objectsOfGame = [fruitBoard, countingBoard, missingBoard, sizesBoard, matchingBoard],
            gameboard = board,
        };

        // QuestionKeys finds the object named ObjectNames.GameManager and asks it for the decider
        // and for each kind of question, so these components have to stay together on that object.
        // The burst is listed as a scene object and also given to ParticleManager as its template.
        return new SceneDefinition(SceneNames.Game)
        {
            Objects =
            [
                .. SceneFrame.Survivors(assets),
                camera,
                new GameObject("Narrator") { Components = [new AudioSource { Channel = SoundChannels.Voice }, new QuestionAnswerAudio()] },
                new GameObject("AudioFx") { Components = [new AudioSource(null, volume: 0.8f) { Channel = SoundChannels.Effects }, new AudioFx()] },
                new GameObject(ObjectNames.SoundEffectsAudio) { Components = [new AudioSource { Channel = SoundChannels.Voice }, new SoundEffectsAudio()] },
                new GameObject("QuestionReplay") { Components = [replay] },
                new GameObject(HintName) { Components = [new DragHint { hand = assets.Picture("pictures/ui/hand") }] },
                new GameObject(KeysName) { Components = [new QuestionKeys()] },
                SceneFrame.Root(camera, assets.Picture("pictures/backgrounds/game"),
                [
                    board,
                    Make.Button(BannerName, assets.Picture("pictures/ui/banner"), bannerAt, Layout.Size(bannerWidth, SceneFrame.ChildTarget), replay.Replay)
                        .With<SpriteView>(s => s.Slice = (48, 40, 48, 40)),
                    Make.Button(SpeakerName, assets.Picture("pictures/buttons/speaker"), Layout.Px(226, TopRowY), Layout.Size(SceneFrame.ChildTarget), replay.Replay),
                    instructionObject,
                    fruitBoard,
                    countingBoard,
                    missingBoard,
                    sizesBoard,
                    matchingBoard,
                    mascot,
                    GardenScenery.Pot(assets, mascot),
                    Make.Button(LevelsButtonName, assets.Picture("pictures/buttons/back"), Layout.Px(70, TopRowY), Layout.Size(SceneFrame.ChildTarget), null, Layers.Interface, new GameBtnPressed()),
                    SceneFrame.HomeButton(assets, 954, TopRowY),
                ], keepFromTop: 1f),
                new GameObject(ObjectNames.GameManager)
                {
                    Components =
                    [
                        decider, addition, subtraction, counting, missing, sizes, matching,
                        new RangeFit { butterflySpots = ButterflySpots, butterflySize = ButterflySize, countSize = CountSize, fruitSize = FruitSize, fruitCell = FruitCell },
                    ],
                },
                new GameObject(nameof(ProgressRecorder)) { Components = [new ProgressRecorder()] },
                new GameObject("Character") { Components = [new CharacterController { character = mascot }] },
                burst,
                new GameObject("ParticleManager") { Components = [new ParticleManager { prefabs = burst, particlecolor = new Color(255, 196, 36) }] },
            ],
        };
    }

    /// <summary>
    /// Both kinds are built over the same parts and differ in the sign picture they receive. They
    /// share the fruit slots, numbers, choices and answer, so whatever one kind leaves on these
    /// objects is what the other finds there.
    /// </summary>
    private static GameObject FruitBoard(GameAssets assets, List<Picture?> numbers, TextView instruction, out Addition addition, out Subtraction subtraction)
    {
        // Keeps the order of GameContent.Fruits, with null for a picture not found, so that one
        // index fits both the picture and the name handed to the parts.
        var fruits = GameContent.Fruits.Select(f => assets.Picture(GameContent.FruitPicture(f))).ToList();
        var cross = assets.Picture("pictures/ui/cross");
        var first = FruitSlots("FirstFruit", cross);
        var second = FruitSlots("SecondFruit", cross);
        // The sum reads from left to right at one height: first group at 212, sign at 404, second
        // group at 596, equals at 768 and answer at 892. The groups are 232 wide, so the first
        // ends at 328 and the sign begins at 362.
        var operand = Make.Sprite("Operand", assets.Picture("pictures/ui/plus"), Layout.Px(404, FruitRowY), Layout.Size(84), Layers.Pieces);
        var firstNumber = Make.Sprite("FirstNumber", null, Layout.Px(212, 480), Layout.Size(90), Layers.Pieces);
        var secondNumber = Make.Sprite("SecondNumber", null, Layout.Px(596, 480), Layout.Size(90), Layers.Pieces);
        // Lies at the same place as AnswerBox, so it needs the higher layer to be seen. At 112
        // inside 150 it leaves 19 of the box showing on each side.
        var answer = Make.Sprite("Answer", null, Layout.Px(892, FruitRowY), Layout.Size(112), Layers.Pieces + 1);
        var slot = assets.Picture("pictures/ui/slot");
        // The centres fall at 304, 464, 624 and 784. ToList makes the objects once: they are used
        // by the questions and again as children of the board, and a lazy sequence would create a
        // second, unconnected set.
        var choices = Enumerable.Range(0, 4)
            .Select(i => new GameObject($"Choice{i}", Layout.Px(304 + (i * PieceSpacing), 630))
            {
                Components =
                [
                    new BackdropView(slot, Layout.Size(SceneFrame.ChildTarget)) { TakesTouches = true },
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
                FruitGroup("FirstGroup", 212, FruitRowY, first),
                FruitGroup("SecondGroup", 596, FruitRowY, second),
                operand,
                firstNumber,
                secondNumber,
                Make.Sprite("Equals", assets.Picture("pictures/ui/equals"), Layout.Px(768, FruitRowY), Layout.Size(76), Layers.Pieces),
                Make.Sprite("AnswerBox", assets.Picture("pictures/ui/answer-box"), Layout.Px(892, FruitRowY), Layout.Size(150), Layers.Pieces),
                answer,
                .. choices,
            ],
        };
    }

    // Nine fruit slots under a group that keeps whatever number is shown balanced around its middle;
    // three rows of them stay inside the board's rim.
    private static List<GameObject> FruitSlots(string prefix, Picture? cross) =>
        [.. Enumerable.Range(0, RangeRules.MostFruitInGroup).Select(i => Make.Sprite($"{prefix}{i}", null, default, Layout.Size(FruitSize), Layers.Pieces, new TakenAway { Cross = cross }))];

    /// <summary>
    /// The slots are made without a place of their own, and the grid sets them out in three
    /// columns. Three cells of 80 less the 8 of spare room make a full row 232 wide, so the group
    /// at 212 reaches from 96 to 328.
    /// </summary>
    private static GameObject FruitGroup(string name, float x, float y, List<GameObject> slots) => new(name, Layout.Px(x, y))
    {
        Components = [new GridLayout { Columns = 3, Cell = Layout.Size(FruitCell, FruitCell) }],
        Children = slots,
    };

    private static GameObject CountingBoard(GameAssets assets, List<Picture?> numbers, TextView instruction, GameObject board, out Counting counting)
    {
        // The seven fixed spots come first and the extra ones after them, so indexes 0 to 6 are
        // the butterflies that designedCount covers. The four pictures repeat by remainder:
        // butterfly 5 takes picture 5 % 4 = 1. The phase grows by 0.9 with each index, so
        // neighbours in the list do not start alike.
        var butterflies = ButterflySpots.Concat(ExtraButterflySpots())
            .Select((spot, i) => new GameObject($"Butterfly{i}", Layout.Px(spot.X, spot.Y))
            {
                Components =
                [
                    new SpriteView(assets.Picture(GameContent.Butterflies[i % GameContent.Butterflies.Count]), Layout.Size(ButterflySize)) { SortingOrder = Layers.Pieces },
                    new ButtonView { ReleaseSlop = 30f },
                    new Flutter(phase: i * 0.9f),
                ],
            })
            .ToList();
        // Runs through the same spots in the same order, so label i starts on butterfly i, one
        // layer above it. A change to the spots of one list has to be made to the other too.
        var labels = ButterflySpots.Concat(ExtraButterflySpots())
            .Select((spot, i) => Make.Sprite($"Count{i}", null, Layout.Px(spot.X, spot.Y), Layout.Size(CountSize), Layers.Pieces + 1))
            .ToList();
        counting = new Counting
        {
            numberList = numbers,
            cats = butterflies,
            designedCount = ButterflySpots.Length,
            numberObjects = labels,
            instruction = instruction,
            gameboard = board,
        };
        // The labels are siblings of the butterflies, not their children, so a label does not
        // inherit its butterfly's movement, scale or active state.
        return new GameObject("CountingBoard") { StartsActive = false, Children = [.. butterflies, .. labels] };
    }

    // The butterflies past the written seven, for the bigger number range; placed anew per question.
    private static IEnumerable<(float X, float Y)> ExtraButterflySpots() =>
        CountingLayout.Spots(RangeRules.Highest).Skip(ButterflySpots.Length).Select(s => (s.X, s.Y));

    /// <summary>
    /// Makes a row of slots to drop on and, 300 below it, the four number pieces to drag. The
    /// question gets both lists: DropPlaces offers the whole row to the keyboard, while the target
    /// is the one slot holding the gap.
    /// </summary>
    private static GameObject MissingBoard(GameAssets assets, List<Picture?> numbers, TextView instruction, out MissingNumbers missing)
    {
        var slot = assets.Picture("pictures/ui/slot");
        // The five centres run from 232 to 792 in steps of 140, which puts the middle slot at 512,
        // the centre of the board. Tiles 132 wide leave 8 between them, so a larger tile needs a
        // larger step.
        var row = Enumerable.Range(0, 5)
            .Select(i => new GameObject($"Slot{i}", Layout.Px(232 + (i * 140), 310))
            {
                Components = [new BackdropView(slot, Layout.Size(SceneFrame.ChildTarget)), new SpriteView(null, Layout.Size(112)) { SortingOrder = Layers.Pieces }],
            })
            .ToList();
        // Each piece gets its own DragMissingNumbers, as PreparePieces writes the piece's index
        // into it. The tile is the same picture as in the row.
        var pieces = Enumerable.Range(0, 4)
            .Select(i => Piece($"NumberPiece{i}", Layout.Px(304 + (i * PieceSpacing), 610), 108, slot, new DragMissingNumbers()))
            .ToList();
        missing = new MissingNumbers
        {
            numbersList = numbers,
            designedNumbers = MissingRowNumbers,
            numbersObjects = row,
            choicesObjects = pieces,
            instruction = instruction,
            missingBox = assets.Picture("pictures/ui/gap-box"),
        };
        return new GameObject("MissingBoard") { StartsActive = false, Children = [.. row, .. pieces] };
    }

    /// <summary>
    /// Both pictures are made equally big, and the difference comes from the scale Sizes sets: 300
    /// against 300 * 0.7 = 210. Their centres are 350 apart, so 350 - 150 - 105 = 95 stays free
    /// between them. The buttons have no action until SetupQuestion gives them one.
    /// </summary>
    private static GameObject SizesBoard(GameAssets assets, TextView instruction, out Sizes sizes)
    {
        var first = new GameObject("FirstPicture", Layout.Px(380, 400))
        {
            Components = [new SpriteView(null, Layout.Size(300)) { SortingOrder = Layers.Pieces }, new ButtonView()],
        };
        var second = new GameObject("SecondPicture", Layout.Px(730, 400))
        {
            Components = [new SpriteView(null, Layout.Size(300)) { SortingOrder = Layers.Pieces }, new ButtonView()],
        };
        // Pictures and names come from the same list in the same order, because Sizes reads both
        // with one index, chosenShape.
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

    /// <summary>
    /// The shadow has no touch area or drag component, so it is only a place to drop on. Matching
    /// gives it the asked object's ordinary picture, and the silhouette mode set here keeps that
    /// picture from showing in its own colours.
    /// </summary>
    private static GameObject MatchingBoard(GameAssets assets, TextView instruction, out Matching matching)
    {
        var shadow = new GameObject("Shadow", Layout.Px(512, 340))
        {
            Components = [new SpriteView(null, Layout.Size(150)) { SortingOrder = Layers.Pieces, Mode = SpriteMode.Silhouette, Tint = new Color(58, 52, 92, 230) }],
        };
        // No tile is passed, so the touch area stays as large as the picture, 140. A step of 164
        // leaves 24 between neighbours.
        var pieces = Enumerable.Range(0, 4)
            .Select(i => Piece($"ShapePiece{i}", Layout.Px(298 + (i * 164), 610), 140, null, new DragMatching()))
            .ToList();
        // Names and pictures share one index here too. The 15 objects are well above the four that
        // Matching needs to find three different wrong ones.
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

    /// <summary>
    /// Builds one draggable piece without a picture; PreparePieces later fills in the picture, the
    /// index and the final touch size. The DragPiece must be a new one for each call, since a
    /// component belongs to one object.
    /// </summary>
    private static GameObject Piece(string name, Vector3 at, float size, Picture? tile, DragPiece drag)
    {
        // A number piece's tile is the child's target, as big as the slot it goes into.
        var components = new List<Component>();
        if (tile is not null)
        {
            components.Add(new BackdropView(tile, Layout.Size(SceneFrame.ChildTarget)));
        }

        // Two layers above the slots and the shadow, so a piece carried over its target is drawn
        // in front of it.
        components.Add(new SpriteView(null, Layout.Size(size)) { SortingOrder = Layers.Pieces + 2 });
        // A starting size only: PreparePieces raises it to the larger of picture and tile, so a
        // number piece goes from 108 to 132.
        components.Add(new TouchArea(Layout.Size(size)));
        components.Add(drag);
        // Finds the DragPiece and the TouchArea through its owner, so it works only on an object
        // that has both. Without it the keyboard could not reach the piece.
        components.Add(new PieceKey());
        return new GameObject(name, at) { Components = components };
    }

    // Tapping the mascot asks the question again, as tapping the banner or the speaker does.
    private static GameObject Mascot(GameAssets assets, QuestionReplay replay)
    {
        var idle = Frames(assets, "idle");
        var yes = Frames(assets, "yes");
        var no = Frames(assets, "no");
        // Yes and No both name Idle as the next state, after 1.8 and 1.5 seconds. Both are shorter
        // than the three seconds that the drag and sizes questions wait after a right answer, so
        // the reaction fits before they move on.
        return new GameObject(MascotName, Layout.Px(104, 650))
        {
            Components =
            [
                new SpriteView(idle[0], Layout.Size(190)) { SortingOrder = Layers.Interface },
                new Animator(
                    new AnimationState(CharacterController.Idle, idle, 5f) { Motion = Motion.Bob, Amount = 0.05f, Speed = 0.6f, FrameWeights = [8f, 1f, 1f, 4f] },
                    new AnimationState(CharacterController.Yes, yes, 8f) { Motion = Motion.Hop, Amount = 0.35f, Speed = 1.6f, Next = CharacterController.Idle, Seconds = 1.8f },
                    new AnimationState(CharacterController.No, no, 6f) { Motion = Motion.Sway, Amount = 9f, Speed = 1.4f, Next = CharacterController.Idle, Seconds = 1.5f }),
                new ButtonView(replay.Replay),
            ],
        };
    }

    /// <summary>
    /// Gives four entries, numbered from 1 in the paths, even when a picture is not found. The
    /// mascot relies on this: it reads idle[0] and lists four frame weights for the idle state.
    /// </summary>
    private static List<Picture?> Frames(GameAssets assets, string state) =>
        [.. Enumerable.Range(1, 4).Select(i => assets.Picture($"pictures/mascot/{state}-{i}"))];

    /// <summary>
    /// Starts inactive because it serves as the pattern for ParticleManager and is not meant to be
    /// seen where it stands.
    /// </summary>
    private static GameObject BurstTemplate(GameAssets assets) => new(BurstName)
    {
        StartsActive = false,
        Components =
        [
            new ParticleSystem
            {
                // The sparkle is listed twice and so fills two of the three entries. Pictures that
                // are not found are left out, which can make the list shorter.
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
