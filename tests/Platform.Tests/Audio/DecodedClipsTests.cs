/*
 * Checks how DecodedClips counts the bytes of the clips it holds and names the ones to let go of
 * once they exceed its budget. The tests add clips with plain round sizes and ask for the list
 * through Dropped, then call Remove for a clip named before they go on.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public sealed class DecodedClipsTests
{
    private static readonly AudioClip A = new("audio/a", 1), B = new("audio/b", 1), C = new("audio/c", 1), D = new("audio/d", 1);

    [Fact]
    public void Clips_within_the_budget_all_stay()
    {
        var clips = new DecodedClips(300);
        clips.Add(A, 100);
        clips.Add(B, 100);
        clips.Add(C, 100);

        Assert.Empty(Dropped(clips));
        Assert.Equal(300, clips.Bytes);
    }

    [Fact]
    public void Over_the_budget_the_clip_played_longest_ago_goes_first_and_playing_one_again_keeps_it()
    {
        var clips = new DecodedClips(250);
        clips.Add(A, 100);
        clips.Add(B, 100);
        // This puts A behind B in age, so B is dropped first although A was added first.
        clips.Used(A);
        clips.Add(C, 100);

        Assert.Equal([B], Dropped(clips));

        clips.Remove(B);
        clips.Add(D, 200);
        // A, C and D make 400 bytes against 250: without A there are still 300, so C goes too,
        // which leaves 200.
        Assert.Equal([A, C], Dropped(clips));
    }

    [Fact]
    public void A_clip_in_use_stays_whatever_its_age_or_size_and_goes_once_it_is_not()
    {
        var clips = new DecodedClips(150);
        clips.Add(A, 100);
        clips.Add(B, 400);

        // The big one is playing: the small one goes, and the budget stays exceeded until it ends.
        Assert.Equal([A], Dropped(clips, inUse: B));
        clips.Remove(A);
        Assert.Empty(Dropped(clips, inUse: B));
        Assert.Equal([B], Dropped(clips));
    }

    [Fact]
    public void A_clip_decoded_again_is_counted_once()
    {
        var clips = new DecodedClips(1000);
        clips.Add(A, 100);
        clips.Remove(A);
        Assert.False(clips.Holds(A));

        clips.Add(A, 100);
        clips.Add(A, 100);

        Assert.True(clips.Holds(A));
        Assert.Equal(100, clips.Bytes);
        Assert.Equal(1, clips.Count);
    }

    private static List<AudioClip> Dropped(DecodedClips clips, AudioClip? inUse = null)
    {
        var drop = new List<AudioClip>();
        // With inUse null the condition is false for each clip held, so none is kept back.
        clips.Over(clip => clip == inUse, drop);
        return drop;
    }
}
