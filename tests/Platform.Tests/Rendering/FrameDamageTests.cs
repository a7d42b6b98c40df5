/*
 * Checks which parts of a 1024 by 768 screen FrameDamage marks for repainting when one list of
 * draw commands follows another. Apart from the first-frame test, each test has Warm compute and
 * remember a before frame, then computes the after frame and reads Full and Rects, partly through
 * Covers and Area. Remember sets the frame that the next Compute compares against, so the two
 * calls have to come in that order. Fixed cases pin the places marked and the size of the marked
 * area, and a random property test covers overlap and completeness.
 */
using CsCheck;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public sealed class FrameDamageTests
{
    /// <summary>
    /// Sprite(512, 384, 1024) is 1024 by 768 about the screen's centre, so it fills this screen
    /// exactly and serves as the background; changing one of these sizes means changing that sprite
    /// too.
    /// </summary>
    private const int Width = 1024;
    private const int Height = 768;

    [Fact]
    public void The_first_frame_and_a_new_screen_size_are_repainted_whole()
    {
        // No Warm here: the first Compute has to run with nothing remembered.
        var damage = new FrameDamage();
        DrawCommand[] frame = [Sprite(100, 100, 50)];

        damage.Compute(frame, Width, Height);
        Assert.True(damage.Full);

        // With the same commands remembered, the 10 extra pixels of width are the only reason left
        // for a whole repaint.
        damage.Remember(frame);
        damage.Compute(frame, Width + 10, Height);
        Assert.True(damage.Full);
    }

    [Fact]
    public void An_unchanged_frame_repaints_nothing()
    {
        var damage = Warm([Sprite(512, 384, 1024), Sprite(100, 100, 50)]);

        // The commands are built anew in another array, so the frames can only match by their
        // values, not by reference.
        damage.Compute([Sprite(512, 384, 1024), Sprite(100, 100, 50)], Width, Height);

        Assert.False(damage.Full);
        Assert.Empty(damage.Rects);
    }

    // The last column is how many rectangles it may take at most; 0 leaves that to the joining rule.
    public static TheoryData<string, DrawCommand[], DrawCommand[], (int X, int Y)[], (int X, int Y)[], int> Changes => new()
    {
        {
            "a moved sprite repaints both where it was and where it is",
            [Sprite(512, 384, 1024), Sprite(100, 100, 50)],
            [Sprite(512, 384, 1024), Sprite(300, 500, 50)],
            [(100, 100), (76, 76), (124, 124), (300, 500)],
            [(700, 300)],
            0
        },
        {
            // A burst adds three particles in the middle of the list and the last sprite goes away.
            "sprites appearing and vanishing mark only their own places",
            [Sprite(512, 384, 1024), Sprite(100, 100, 50), Sprite(900, 700, 40)],
            [Sprite(512, 384, 1024), Sprite(400, 400, 10), Sprite(410, 400, 10), Sprite(420, 400, 10), Sprite(100, 100, 50)],
            [(410, 400), (900, 700)],
            [(100, 100)],
            0
        },
        {
            "a turned sprite repaints the circle it can reach",
            [Sprite(500, 400, 100)],
            [Sprite(500, 400, 100) with { Rotation = 30f }],
            [(500 + 68, 400), (500, 400 - 68)],
            [],
            0
        },
        {
            "a sprite moved aslant is repainted in one rectangle, not a staircase of them",
            [Sprite(512, 384, 1024), Sprite(500, 400, 100)],
            [Sprite(512, 384, 1024), Sprite(530, 430, 100)],
            [(450, 365), (580, 468)],
            [],
            1
        },
    };

    /// <summary>
    /// The probes allow for marking in 32-pixel tiles. The turned sprite is 100 by 75, so its
    /// corners reach 62.5 from its centre; x = 562.5 falls in the tile from 544 to 576, which is
    /// why 568 is expected to be repainted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_small_change_repaints_the_places_it_touches_and_leaves_the_rest(
        string change, DrawCommand[] before, DrawCommand[] after, (int X, int Y)[] repainted, (int X, int Y)[] kept, int mostRects)
    {
        var damage = Warm(before);

        damage.Compute(after, Width, Height);

        // Full has to be ruled out first, because the checks below read only the rectangles.
        Assert.False(damage.Full, change);
        Assert.All(repainted, p => Assert.True(Covers(damage, p.X, p.Y), $"{change}: ({p.X}, {p.Y}) is not repainted"));
        Assert.All(kept, p => Assert.False(Covers(damage, p.X, p.Y), $"{change}: ({p.X}, {p.Y}) is repainted"));
        // The limit is 78643 of the 786432 pixels, so marking nearly everything cannot pass as
        // covering the probes.
        Assert.True(Area(damage) < Width * Height / 10, change);
        Assert.True(mostRects == 0 || damage.Rects.Count <= mostRects, $"{change}: {damage.Rects.Count} rectangles");
    }

    [Fact]
    public void A_change_over_most_of_the_screen_is_repainted_whole()
    {
        var damage = Warm([Sprite(512, 384, 1024)]);

        // Position and size stay the same and only the tint differs, yet the sprite fills the
        // screen, so the whole screen has changed.
        damage.Compute([Sprite(512, 384, 1024) with { Tint = new Color(10, 20, 30) }], Width, Height);

        Assert.True(damage.Full);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(20)]
    [InlineData(60)]
    public void Scattered_changes_each_repaint_their_own_places_and_little_else(int changes)
    {
        // Small sprites spread across the screen, each of which moves a little.
        var before = new DrawCommand[changes + 1];
        var after = new DrawCommand[changes + 1];
        before[0] = after[0] = Sprite(512, 384, 1024);
        for (var i = 0; i < changes; i++)
        {
            // Stepping by 173 and 97 and wrapping scatters the centres without randomness: x stays
            // in 40 to 979 and y in 40 to 719, so both places of a sprite lie wholly on the
            // screen. Sprite 1 of the loop (i = 1) lands at (213, 137).
            var x = 40 + (i * 173 % 940);
            var y = 40 + (i * 97 % 680);
            before[i + 1] = Sprite(x, y, 12);
            after[i + 1] = Sprite(x + 6, y, 12);
        }

        var damage = Warm(before);
        damage.Compute(after, Width, Height);

        Assert.False(damage.Full);
        for (var i = 1; i <= changes; i++)
        {
            // Index 0 is the unchanged background, so the moved sprites start at 1. The sprites
            // are 12 wide; 5 to the right of the new centre is just inside the new edge and 11
            // from the old centre, beyond the old edge at 6.
            Assert.True(Covers(damage, (int)before[i].X, (int)before[i].Y), $"where sprite {i} was");
            Assert.True(Covers(damage, (int)after[i].X + 5, (int)after[i].Y), $"where sprite {i} is");
        }

        // Each change marks a few tiles; joining neighbours may add a few more, never the gaps between far ones.
        Assert.True(Area(damage) <= changes * 8L * 32 * 32, $"{Area(damage)} pixels repainted");
    }


    /// <summary>
    /// However the changes fall, no pixel lies in two rectangles (a renderer draws each command into
    /// every rectangle it touches, and would blend it twice there), and every changed place is in one.
    /// </summary>
    [Fact]
    public void Rectangles_never_overlap_and_cover_every_change()
    {
        // Each tuple is x, y, size and a move of up to 40 pixels either way, so a sprite may end
        // with its centre off the screen, for example at x = 8 - 40 = -32.
        var moves = Gen.Select(Gen.Int[8, 1000], Gen.Int[8, 740], Gen.Int[4, 120], Gen.Int[-40, 40], Gen.Int[-40, 40]).Array[1, 40];
        moves.Sample(changes =>
        {
            var before = new DrawCommand[changes.Length + 1];
            var after = new DrawCommand[changes.Length + 1];
            before[0] = after[0] = Sprite(512, 384, 1024);
            for (var i = 0; i < changes.Length; i++)
            {
                var (x, y, size, dx, dy) = changes[i];
                before[i + 1] = Sprite(x, y, size);
                after[i + 1] = Sprite(x + dx, y + dy, size);
            }

            var damage = Warm(before);
            damage.Compute(after, Width, Height);
            // A whole repaint covers everything by definition, so such a sample has no rectangles
            // to check.
            if (damage.Full)
            {
                return;
            }

            var rects = damage.Rects;
            for (var a = 0; a < rects.Count; a++)
            {
                for (var b = a + 1; b < rects.Count; b++)
                {
                    Assert.False(rects[a].Overlaps(rects[b]), $"{rects[a]} overlaps {rects[b]}");
                }
            }

            // A moved sprite's centre, where it is on the screen.
            bool Repainted(DrawCommand c) => c.X is < 0 or >= Width || c.Y is < 0 or >= Height || Covers(damage, (int)c.X, (int)c.Y);
            for (var i = 1; i < after.Length; i++)
            {
                // A drawn move of (0, 0) leaves the command as it was, and nothing then requires
                // its place to be repainted.
                if (FrameDamage.Same(before[i], after[i]))
                {
                    continue;
                }

                Assert.True(Repainted(before[i]), $"where sprite {i} was");
                Assert.True(Repainted(after[i]), $"where sprite {i} is");
            }
        });
    }

    /// <summary>
    /// Gives a FrameDamage that knows both the screen size and the first frame; without the
    /// remembered frame the next Compute would answer Full and the rectangles would go untested.
    /// </summary>
    private static FrameDamage Warm(DrawCommand[] first)
    {
        var damage = new FrameDamage();
        damage.Compute(first, Width, Height);
        damage.Remember(first);
        return damage;
    }

    /// <summary>
    /// X and Y are the centre and the height is three quarters of the width. Equal arguments give
    /// equal commands, which the unchanged-frame test relies on.
    /// </summary>
    private static DrawCommand Sprite(float x, float y, float size) => new()
    {
        Kind = DrawKind.Sprite,
        X = x,
        Y = y,
        Width = size,
        Height = size * 0.75f,
        Tint = Color.White,
    };

    /// <summary>
    /// The right and bottom edges are exclusive, so a pixel on the border between two touching
    /// rectangles belongs to one of them only.
    /// </summary>
    private static bool Covers(FrameDamage damage, int x, int y) =>
        damage.Rects.Any(r => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height);

    /// <summary>
    /// Adding the areas up gives the number of repainted pixels only as long as the rectangles do
    /// not overlap. The products are taken as long.
    /// </summary>
    private static long Area(FrameDamage damage) => damage.Rects.Sum(r => (long)r.Width * r.Height);
}
