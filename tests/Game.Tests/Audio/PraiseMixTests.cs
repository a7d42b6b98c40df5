/*
 * Sets up a sizes question, taps the right or the wrong object and follows the volume of the
 * effect player. The volume before the tap is the measure: it must drop by the set factor at once
 * and be back when the comment's clip has run out.
 */
using Game.App;
using Game.Audio;
using Game.Questions;
using Game.Tests.Support;
using Platform.Headless;

namespace Game.Tests.Audio;

/// <summary>The effect sound and the spoken comment start together, and the effect gives way to the words.</summary>
[Collection(ClassWideState.Name)]
public sealed class PraiseMixTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_effect_is_ducked_while_the_comment_is_spoken_and_comes_back_after(bool right)
    {
        using var game = new GameSceneFixture(level: 5, seed: 19);
        var sizes = game.Kind<Sizes>();
        var effects = AudioFx.audioFx!;
        var full = effects.Volume;
        // Noted before the tap, because the events are picked out by this frame number.
        var frame = game.Host.World.FrameCount;

        // Position 0 means the first object is the answer. With the answer at 0 and right false,
        // the comparison gives false and the second object is tapped, which is the wrong one.
        game.Host.Tap((Sizes.positionOfAnswer == 0) == right ? sizes.firstObject : sizes.secondObject);

        var started = game.Host.Audio.Events.Where(e => e.Kind == AudioEventKind.Play && e.Frame == frame).Select(e => e.Source).ToList();
        Assert.Contains("AudioFx", started);
        Assert.Contains(ObjectNames.SoundEffectsAudio, started); // the same frame, as written
        Assert.Equal(full * SoundEffectsAudio.EffectsUnderComment, effects.Volume, precision: 4);

        var comment = game.Comments()[^1];
        // The extra 0.1 s leaves a few frames after the clip's end for the volume to be restored.
        game.Host.Advance(seconds: game.Host.World.Resources.Clip(comment)!.Length + 0.1);
        Assert.Equal(full, effects.Volume, precision: 4);
    }
}
