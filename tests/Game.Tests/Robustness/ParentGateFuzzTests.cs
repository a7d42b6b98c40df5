using CsCheck;
using Game.App;
using Game.Parents;
using Game.Tests.Parents;
using Game.Tests.Support;
using Platform.Input;
using Xunit.Abstractions;

namespace Game.Tests.Robustness;

/// <summary>The parent gate's year field holds whatever a child's fingers or a pasted text put there.</summary>
[Collection(ClassWideState.Name)]
public sealed class ParentGateFuzzTests(ITestOutputHelper output)
{
    private const string Blanks = "\t\n\u000b\f\r ";

    /// <summary>Four-unit texts near a year: digits, signs, blanks, NULs, and digits of other scripts.</summary>
    private static readonly Gen<string> NearYear = Gen.Char["0123456789012345+- \t\0\u00a0\u0660\uff11a."].Array[4].Select(c => new string(c));

    private static readonly Gen<string> Year = Gen.Int[1000, 9999].Select(y => y.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void Only_a_text_of_four_characters_that_reads_as_a_whole_number_in_range_opens_the_gate()
    {
        using var host = ParentsHost.Start();
        var gate = ParentsHost.BuildPanels(host).Gate!;
        var bus = new BusRecorder(host.World, GameMessages.OnShakeParent, GameMessages.ParentGateReturn);
        var text = Gen.Frequency((2, Fuzz.Text), (4, NearYear), (2, Year), (1, Gen.OneOf(Year, NearYear).Select(y => y[..3])), (1, Gen.OneOf(Year, NearYear).Select(y => y + "0")));

        // The real range (the headless clock's year, 1926 to 2008), or any other, empty ones and negative ones included.
        var range = Gen.Frequency((3, Gen.Const((1926, 2008))), (1, Gen.Select(Gen.Int[-1100, 10100], Gen.Int[-1100, 10100])));

        Fuzz.Check(Gen.Select(text, range), c =>
        {
            var (entered, (oldest, valid)) = c;
            (gate.oldestYear, gate.validYear) = (oldest, valid);
            host.World.Bus.publish(null, GameMessages.ParentGate, GameMessages.Destinations.Privacy);
            gate.textInput.Text = entered;
            bus.Clear();
            var opened = host.Links.Opened.Count;

            gate.checkYearBirth();

            var accepted = WholeNumber(entered) is { } year && year >= oldest && year <= valid;
            Assert.Equal(accepted ? 0 : 1, bus.Count(GameMessages.OnShakeParent));
            Assert.Equal(accepted ? 1 : 0, bus.Count(GameMessages.ParentGateReturn));
            Assert.Equal(opened + (accepted ? 1 : 0), host.Links.Opened.Count);
            Assert.Equal(accepted ? string.Empty : entered, gate.textInput.Text);
            Assert.Equal(0, host.World.Log.ErrorCount);
            host.Advance();
        }, quick: 400, output);
    }

    [Fact]
    public void Whatever_is_typed_the_field_keeps_four_digits_at_most_and_only_a_year_in_range_opens_the_gate()
    {
        using var host = ParentsHost.Start();
        var gate = ParentsHost.BuildPanels(host).Gate!;
        var keys = Gen.Frequency((3, Fuzz.Text.Select(t => (Text: t, Erase: 0))), (1, Gen.Select(Fuzz.Text, Gen.Int[1, 3])));

        Fuzz.Check(Gen.Select(Gen.Frequency((1, Fuzz.Text), (2, Year)), keys.Array[0, 3]), c =>
        {
            var (first, more) = c;
            host.World.Bus.publish(null, GameMessages.ParentGate, GameMessages.Destinations.Privacy);
            var opened = host.Links.Opened.Count;
            var field = string.Empty;
            host.Type(first);
            field = Typed(field, first);
            foreach (var (typed, erase) in more)
            {
                for (var i = 0; i < erase; i++)
                {
                    host.PressKey(Key.Backspace);
                }

                field = field[..Math.Max(0, field.Length - erase)];
                host.Type(typed);
                field = Typed(field, typed);
            }

            Assert.Equal(field, gate.textInput.Text);
            host.PressKey(Key.Enter);

            var accepted = field.Length == 4 && int.Parse(field, System.Globalization.CultureInfo.InvariantCulture) is >= 1926 and <= 2008;
            Assert.Equal(opened + (accepted ? 1 : 0), host.Links.Opened.Count);
            Assert.Equal(0, host.World.Log.ErrorCount);

            // Let a shake finish, so the next case starts on a still gate.
            host.Advance(seconds: 0.6);
        }, quick: 60, output);
    }

    /// <summary>
    /// The year a four-unit text reads as, by the rules of a whole number: blanks around it, a sign
    /// before the digits, ASCII digits only, and NULs at the very end; null for anything else.
    /// </summary>
    private static int? WholeNumber(string text)
    {
        if (text.Length != 4)
        {
            return null;
        }

        var s = text.TrimEnd('\0').TrimEnd(Blanks.ToCharArray()).TrimStart(Blanks.ToCharArray());
        var negative = s.StartsWith('-');
        if (negative || s.StartsWith('+'))
        {
            s = s[1..];
        }

        if (s.Length == 0 || !s.All(char.IsAsciiDigit))
        {
            return null;
        }

        var value = s.Aggregate(0, (n, d) => (n * 10) + (d - '0'));
        return negative ? -value : value;
    }

    /// <summary>What the year field holds after typing: ASCII digits only, four at most.</summary>
    private static string Typed(string field, string typed)
    {
        foreach (var c in typed)
        {
            if (char.IsAsciiDigit(c) && field.Length < 4)
            {
                field += c;
            }
        }

        return field;
    }
}
