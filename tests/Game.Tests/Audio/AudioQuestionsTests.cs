/*
 * Tests how AudioQuestions turns a key and an optional word into clips spoken one after another.
 * The constructor builds a headless host with one narrator object, and xUnit makes a new instance
 * of the class for each test case. A test queues a sentence through the static queQuestion, runs
 * playQuestion as a sequence and reads what was heard from the host's recorded audio events. The
 * queued sentence lives in static members, so these tests must not run beside others that use
 * them.
 */
using Game.App;
using Game.Audio;
using Game.Tests.Support;
using Platform.Audio;
using Platform.Headless;
using Platform.Sequences;

namespace Game.Tests.Audio;

[Collection(ClassWideState.Name)]
public sealed class AudioQuestionsTests : IDisposable
{
    private const string Narrator = "Narrator";

    private readonly HeadlessHost _host = new(new HeadlessOptions { AssetRoot = NumberGardenGame.AssetRoot });
    private readonly AudioQuestions _narrator;

    public AudioQuestionsTests()
    {
        var obj = _host.Spawn(Narrator);
        obj.AddComponent(new AudioSource());
        _narrator = obj.AddComponent(new AudioQuestions());
        // One frame passes before a test queues anything, so the narrator is already part of the
        // running world.
        _host.Advance(1);
    }

    [Theory]
    [InlineData("letters", "A", new[] { "audio/questions/which-letter-is", "audio/alphabet/A" })]
    [InlineData("colors", "red", new[] { "audio/questions/which-color-is", "audio/colors/red" })]
    [InlineData("shapes", "star", new[] { "audio/questions/which-shape-is-a", "audio/shapes/star" })]
    [InlineData("numbers", "7", new[] { "audio/questions/which-number-is", "audio/numbers/7" })]
    [InlineData("biggerSmaller", "star", new[] { "audio/questions/which", "audio/questions/is", "audio/questions/bigger" })]
    [InlineData("smallerBigger", null, new[] { "audio/questions/which", "audio/questions/is", "audio/questions/smaller" })]
    [InlineData("different", "A", new[] { "audio/questions/which-one-is-different" })]
    [InlineData("letters", "Ä", new[] { "audio/questions/which-letter-is" })] // no clip for the word: the sentence ends before it
    [InlineData("letters", null, new[] { "audio/questions/which-letter-is" })]
    public void Each_key_speaks_its_sentence_clip_by_clip(string key, string? word, string[] clips)
    {
        AudioQuestions.queQuestion(key, word);

        // The eight seconds must outlast the longest sentence, or its last clips would be missing
        // from the record.
        Play(seconds: 8);

        Assert.Equal(clips, Played().Select(e => e.Clip));
    }

    [Fact]
    public void Each_clip_starts_on_the_first_frame_after_the_one_before_has_had_its_length()
    {
        AudioQuestions.queQuestion("biggerSmaller");
        // The lengths are read right after queuing, while the static parts still hold the clips of
        // this sentence.
        var which = AudioQuestions.questionPart1!.Length;
        var isClip = AudioQuestions.questionPart2!.Length;

        Play(seconds: 8);

        var times = Played().Select(e => e.Time).ToArray();
        // A clip can only start on a frame, so the gap may exceed the clip's length by up to one
        // step. With a clip of 0.50 s and a step of 0.03 s it lies between 0.50 and 0.53 s.
        Assert.InRange(times[1] - times[0], which, which + _host.Step);
        Assert.InRange(times[2] - times[1], isClip, isClip + _host.Step);
    }

    [Fact]
    public void A_one_clip_sentence_ends_at_once()
    {
        AudioQuestions.queQuestion("different");

        // No frame is advanced after this call, so the sentence has to finish inside Start; a wait
        // after its last clip would leave it running.
        var sentence = _host.World.Sequences.Start(AudioQuestions.playQuestion(), _narrator);

        Assert.False(sentence.IsRunning);
        Assert.Single(Played());
    }

    [Theory]
    [InlineData("sizes")]
    [InlineData("Letters")] // keys are compared exactly
    [InlineData(null)]
    public void An_unknown_key_keeps_the_sentence_queued_before(string? key)
    {
        // A known sentence goes in first, so there is something to keep. Its word differs from the
        // one sent with the unknown key, which shows that neither half was replaced.
        AudioQuestions.queQuestion("colors", "blue");

        AudioQuestions.queQuestion(key, "red");
        Play(seconds: 8);

        Assert.Equal(["audio/questions/which-color-is", "audio/colors/blue"], Played().Select(e => e.Clip));
    }

    [Fact]
    public void A_sentence_queued_while_one_plays_supplies_the_clips_still_to_come()
    {
        AudioQuestions.queQuestion("letters", "A");
        Play(seconds: 0.1);

        // After 0.1 s the first clip is still being spoken. The second is looked up only when its
        // turn comes, so it is taken from the new sentence and the 7 follows the letter question.
        AudioQuestions.queQuestion("numbers", "7");
        _host.Advance(seconds: 8);

        Assert.Equal(["audio/questions/which-letter-is", "audio/numbers/7"], Played().Select(e => e.Clip));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Starts the sentence inside a frame, as a question does from its setup, and lets it play.</summary>
    private void Play(double seconds)
    {
        // The outer sequence waits one frame and then starts the sentence, so playQuestion begins
        // while sequences are being run and not between two frames.
        _host.World.Sequences.Start(StartNextFrame(), _narrator);
        _host.Advance(seconds: seconds);
    }

    private IEnumerable<Wait> StartNextFrame()
    {
        yield return Wait.Frame;
        _host.World.Sequences.Start(AudioQuestions.playQuestion(), _narrator);
    }

    /// <summary>
    /// Keeps only the starts of clips on the narrator's own source, so other kinds of events and
    /// other sources cannot disturb the expected order.
    /// </summary>
    private List<AudioEvent> Played() =>
        [.. _host.Audio.Events.Where(e => e.Kind == AudioEventKind.Play && e.Source == Narrator)];
}
