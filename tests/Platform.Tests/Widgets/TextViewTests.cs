/*
 * Checks how a text view picks its font size and line breaks for a given box, and that a changed
 * text replaces the old layout. Most cases build a view directly and read its fitted size and
 * lines; only the redraw case needs a host. Box sizes are in world units, while font sizes and
 * measured widths are in pixels, at 100 pixels to the unit.
 */
using System.Numerics;
using Platform.Headless;
using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

public sealed class TextViewTests
{
    private static readonly FontAsset Font = FontAsset.Synthetic("test");

    [Fact]
    public void A_text_that_fits_keeps_its_size()
    {
        var view = new TextView(Font, "Hi", 40f, new Vector2(4f, 1f));

        Assert.Equal(40f, view.FittedSize);
        Assert.Equal("Hi", Assert.Single(view.Lines).Text);
    }

    [Theory]
    [InlineData("How many butterflies can you see in the garden today?", 6f, false)]
    [InlineData("How many butterflies can you see in the garden today?", 3f, true)]
    [InlineData("Supercalifragilisticexpialidocious", 3f, true)] // one word wider than the box shrinks even when wrapping
    [InlineData("Line one\nLine two\nLine three", 3f, false)]
    public void A_text_shrinks_until_it_fits_its_box(string text, float boxWidth, bool wrap)
    {
        var box = new Vector2(boxWidth, 0.9f);
        var view = new TextView(Font, text, 60f, box) { Wrap = wrap };

        // Total height follows from the line count at the final size, so a 0.9 unit box allows 90
        // pixels, plus half a pixel for rounding.
        var height = view.Lines.Count * Font.LineHeight(view.FittedSize);

        Assert.True(view.MeasuredWidth <= (box.X * 100f) + 0.5f, $"{view.MeasuredWidth} px wide");
        Assert.True(height <= (box.Y * 100f) + 0.5f, $"{height} px tall");
        Assert.True(view.FittedSize < 60f);
    }

    [Fact]
    public void Shrinking_stops_at_three_tenths_of_the_size_rather_than_going_out_of_sight()
    {
        var view = new TextView(Font, "How many butterflies can you see in the garden today?", 60f, new Vector2(1f, 0.5f));

        // The floor is 60 × 0.3 = 18; the range reaches down to 16.92, so a last shrinking step
        // may land up to 6% below it.
        Assert.InRange(view.FittedSize, 60f * 0.3f * 0.94f, 60f * 0.3f);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_into_lines_that_each_fit()
    {
        var view = new TextView(Font, "one two three four five six", 40f, new Vector2(3f, 3f)) { Wrap = true };

        Assert.True(view.Lines.Count > 1);
        // Joining with single spaces must restore the input, which proves that no word is lost,
        // split or reordered.
        Assert.Equal("one two three four five six", string.Join(" ", view.Lines.Select(l => l.Text)));
        Assert.All(view.Lines, l => Assert.True(Font.Measure(l.Text, view.FittedSize) <= 300.5f));
    }

    [Fact]
    public void A_changed_text_is_laid_out_and_drawn_again()
    {
        using var host = new HeadlessHost();
        var view = host.Spawn("Label").AddComponent(new TextView(Font, "3 + 2", 40f, new Vector2(4f, 1f)));
        // Reading the texts before the change forces a first layout, so a stale one would show up
        // below.
        Assert.Equal(["3 + 2"], host.VisibleTexts());

        view.Text = "4 - 1";

        Assert.Equal(["4 - 1"], host.VisibleTexts());
    }
}
