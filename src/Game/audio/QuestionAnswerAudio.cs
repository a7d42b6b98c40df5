using Platform;
using Platform.Audio;
using Platform.Sequences;

namespace Game.Audio;

/// <summary>
/// Reads each question aloud from recorded clips: up to four clips queued as a sentence and played
/// one after another on one narration channel. Its state is class-wide, so the question kinds call
/// it without a reference.
/// </summary>
public sealed class QuestionAnswerAudio : Component
{
    public const string QuestionsPrefix = "audio/questions/";
    public const string FruitsPrefix = "audio/fruits/";
    public const string ShapesPrefix = "audio/shapes/";
    public const string NumbersPrefix = "audio/numbers/";

    /// <summary>The narration channel, taken when the component is created.</summary>
    public static AudioSource? audioPlayer { get; private set; }

    public static AudioClip? questionPart1 { get; private set; }

    public static AudioClip? questionPart2 { get; private set; }

    public static AudioClip? questionPart3 { get; private set; }

    public static AudioClip? questionPart4 { get; private set; }

    public static AudioClip? countingNumber { get; private set; }

    /// <summary>While set, a running sentence starts no further clip.</summary>
    public static bool stopQ { get; private set; }

    /// <summary>Bumped by every replay: a reading that began before it says nothing more.</summary>
    private static int _reading;

    /// <summary>Whether the channel is speaking a counted number, which nothing may talk over.</summary>
    public static bool IsCounting => countingNumber is not null && audioPlayer is { IsPlaying: true } player && player.Clip == countingNumber;

    public static bool IsSpeaking => audioPlayer is { IsPlaying: true };

    /// <summary>Fills the four slots for a question kind; an unknown key leaves them as they are.</summary>
    public static void queQuestion(string? questionType, string? objectType = null, string? objectType2 = null)
    {
        switch (questionType)
        {
            case "addition":
            case "subtraction":
                Fill(QuestionsPrefix + "how-many", FruitsPrefix + objectType, QuestionsPrefix + "are-there", null);
                break;
            case "counting":
                Fill(QuestionsPrefix + "find", NumbersPrefix + objectType, QuestionsPrefix + objectType2, null);
                break;
            case "missingNumbers":
                Fill(QuestionsPrefix + "what-is-the-missing-number", null, null, null);
                break;
            case "sizes":
                Fill(QuestionsPrefix + "which", ShapesPrefix + objectType, QuestionsPrefix + "is", QuestionsPrefix + objectType2);
                break;
            case "matching":
                Fill(QuestionsPrefix + "match-the-object-to-its-shadow", null, null, null);
                break;
        }
    }

    /// <summary>A sequence that plays the queued sentence; the caller starts it as its own.</summary>
    public static IEnumerable<Wait> playQuestion()
    {
        // The slots and the stop flag are read afresh at every step: a sentence queued meanwhile takes over.
        var reading = _reading;
        PlayOnChannel(questionPart1);
        if (questionPart1 is null)
        {
            yield break;
        }

        // Each part follows once the one before has ended, unless a replay took over or an answer stopped it.
        for (var next = 2; next <= 4; next++)
        {
            if (Part(next) is null)
            {
                yield break;
            }

            yield return Wait.Seconds(Part(next - 1)?.Length ?? 0);
            if (reading != _reading)
            {
                yield break;
            }

            if (!stopQ)
            {
                PlayOnChannel(Part(next));
            }
        }
    }

    /// <summary>
    /// Reads the queued sentence again from its start: the reading under way, if any, stops, and an
    /// answer given meanwhile silences this one as it does the first.
    /// </summary>
    public static IEnumerable<Wait> replayQuestion()
    {
        _reading++;
        stopQ = false;
        return playQuestion();
    }

    public static void stopQuestions()
    {
        audioPlayer?.Stop();
        stopQ = true;
    }

    public static void resetStopCondition() => stopQ = false;

    /// <summary>Speaks a number at once, cutting whatever the channel was saying.</summary>
    public static void playCountNumber(string numberString)
    {
        countingNumber = Load(NumbersPrefix + numberString);
        PlayOnChannel(countingNumber);
    }

    protected override void OnAdded()
    {
        audioPlayer = Owner.GetComponent<AudioSource>();
        questionPart1 = questionPart2 = questionPart3 = questionPart4 = countingNumber = null;
        stopQ = false;
        _reading = 0;
    }

    private static void Fill(string? first, string? second, string? third, string? fourth)
    {
        questionPart1 = first is null ? null : Load(first);
        questionPart2 = second is null ? null : Load(second);
        questionPart3 = third is null ? null : Load(third);
        questionPart4 = fourth is null ? null : Load(fourth);
    }

    private static AudioClip? Part(int number) => number switch
    {
        1 => questionPart1,
        2 => questionPart2,
        3 => questionPart3,
        4 => questionPart4,
        _ => null,
    };

    private static AudioClip? Load(string path) => ClassWideChannel.Load(audioPlayer, path);

    private static void PlayOnChannel(AudioClip? clip) => ClassWideChannel.Play(audioPlayer, clip);
}
