/*
 * Builds a spoken sentence in two steps that share class-wide slots: queQuestion loads up to three
 * clips, then playQuestion, run as a sequence, plays them in order. Both use the channel taken in
 * OnStart, so a sentence queued before that has only null slots and stays silent. Queuing again
 * replaces the slots, even under a running sequence.
 */
using Platform;
using Platform.Audio;
using Platform.Sequences;

namespace Game.Audio;

/// <summary>
/// A second narrator with sentences about letters, colours, shapes, numbers, sizes and the odd one
/// out: up to three clips on its own channel, always played to the end.
/// </summary>
public sealed class AudioQuestions : Component
{
    private const string Questions = "audio/questions/";

    public static AudioSource? audioPlayer { get; private set; }

    public static AudioClip? questionPart1 { get; private set; }

    public static AudioClip? questionPart2 { get; private set; }

    public static AudioClip? questionPart3 { get; private set; }

    public static void queQuestion(string? questionType, string? objectType = null)
    {
        // Matches only when NamingOf knows the type: "letters" with "a" queues which-letter-is,
        // then audio/alphabet/a. Types unknown here and in the switch below leave the earlier
        // sentence queued.
        if (NamingOf(questionType) is var (question, folder))
        {
            Fill(Questions + question, folder + objectType, null);
            return;
        }

        switch (questionType)
        {
            case "biggerSmaller":
                Fill(Questions + "which", Questions + "is", Questions + "bigger");
                break;
            case "smallerBigger":
                Fill(Questions + "which", Questions + "is", Questions + "smaller");
                break;
            case "different":
                Fill(Questions + "which-one-is-different", null, null);
                break;
        }
    }

    public static IEnumerable<Wait> playQuestion()
    {
        Play(questionPart1);
        // A null slot ends the sentence, whether it was left out or its clip did not load, so a
        // missing second clip also drops the third.
        if (questionPart1 is null || questionPart2 is null)
        {
            yield break;
        }

        yield return Wait.Seconds(questionPart1?.Length ?? 0);
        // The slot is read after the wait, so a sentence queued meanwhile supplies this part.
        Play(questionPart2);
        if (questionPart3 is null)
        {
            yield break;
        }

        yield return Wait.Seconds(questionPart2?.Length ?? 0);
        Play(questionPart3);
    }

    protected override void OnStart() => audioPlayer = Owner.GetComponent<AudioSource>();

    /// <summary>The kinds that ask for one named thing: the question's clip, and the folder the thing's name is spoken from.</summary>
    private static (string Question, string Folder)? NamingOf(string? questionType) => questionType switch
    {
        "letters" => ("which-letter-is", "audio/alphabet/"),
        "colors" => ("which-color-is", "audio/colors/"),
        "shapes" => ("which-shape-is-a", "audio/shapes/"),
        "numbers" => ("which-number-is", "audio/numbers/"),
        _ => null,
    };

    /// <summary>
    /// Sets all three slots each time, so a shorter sentence keeps no tail of a longer one.
    /// </summary>
    private static void Fill(string first, string? second, string? third)
    {
        questionPart1 = Load(first);
        questionPart2 = second is null ? null : Load(second);
        questionPart3 = third is null ? null : Load(third);
    }

    private static AudioClip? Load(string path) => ClassWideChannel.Load(audioPlayer, path);

    private static void Play(AudioClip? clip) => ClassWideChannel.Play(audioPlayer, clip);
}
