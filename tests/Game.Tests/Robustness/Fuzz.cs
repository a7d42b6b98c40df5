using System.Globalization;
using System.Text;
using CsCheck;
using Xunit.Abstractions;

namespace Game.Tests.Robustness;

/// <summary>
/// Runs a property over generated inputs: a few hundred cases in the ordinary test run, or a long
/// run when NUMBERGARDEN_FUZZ_ITER (cases per property) or NUMBERGARDEN_FUZZ_SECONDS (time per
/// property) is set, e.g.
///   NUMBERGARDEN_FUZZ_ITER=1000000 dotnet test tests/Game.Tests --filter FullyQualifiedName~Robustness.Fuzz
/// A failure prints a seed; CsCheck_Seed=... replays it.
/// </summary>
internal static class Fuzz
{
    public static void Check<T>(Gen<T> gen, Action<T> property, int quick, ITestOutputHelper output, Func<T, string>? print = null)
    {
        var iter = long.TryParse(Environment.GetEnvironmentVariable("NUMBERGARDEN_FUZZ_ITER"), CultureInfo.InvariantCulture, out var i) ? i : quick;
        var time = int.TryParse(Environment.GetEnvironmentVariable("NUMBERGARDEN_FUZZ_SECONDS"), CultureInfo.InvariantCulture, out var t) ? t : -1;

        // One thread: the game's components keep class-wide state.
        gen.Sample(property, writeLine: output.WriteLine, iter: iter, time: time, threads: 1, print: print);
    }

    /// <summary>Any UTF-16 unit, weighted towards the ones that trouble parsers: controls, surrogates, quotes, odd digits and spaces.</summary>
    public static readonly Gen<char> Char = Gen.Frequency(
        (6, Gen.Char[' ', '~']),
        (2, Gen.Char['\0', '\u001f']),
        (2, Gen.Char['\u0080', '\uffff']),
        (1, Gen.Char['\ud800', '\udfff']),
        (2, Gen.Char["\"\\/.:%\u007f\u00a0\u2028\ufeff\u0660\uff11\u202e"]));

    public static readonly Gen<string> Text = Char.Array[0, 24].Select(c => new string(c));

    /// <summary>Bytes a file or a server could hand over: random, or the text of JSON-like content cut or altered at the byte level.</summary>
    public static Gen<byte[]> Bytes(Gen<string> text) => Gen.Frequency(
        (1, Gen.Byte.Array[0, 80]),
        (4, Mutated(text.Select(s => Encoding.UTF8.GetBytes(s)))));

    /// <summary>The content unchanged, cut short, with a byte changed, inserted or removed, or behind a byte-order mark.</summary>
    public static Gen<byte[]> Mutated(Gen<byte[]> source) =>
        Gen.Select(source, Gen.Int[0, 9], Gen.Int[0, int.MaxValue], Gen.Byte).Select(Mutate);

    /// <summary>JSON text built from the given member names and hostile scalars; often valid, sometimes not.</summary>
    public static Gen<string> Json(IReadOnlyList<string> names, int depth = 3)
    {
        var name = Gen.Select(Gen.Frequency((3, Gen.OneOfConst([.. names])), (1, Text)), Gen.Bool).Select((n, escape) => Quote(n, escape));
        Gen<string> value = Scalar;
        for (var level = 0; level < depth; level++)
        {
            var inner = value;
            var array = inner.Array[0, 4].Select(items => "[" + string.Join(",", items) + "]");
            var obj = Gen.Select(name, inner).Array[0, 6].Select(members => "{" + string.Join(",", members.Select(m => m.Item1 + ":" + m.Item2)) + "}");
            value = Gen.Frequency((4, Scalar), (1, array), (2, obj));
        }

        var root = Gen.Select(name, value).Array[0, 8].Select(members => "{" + string.Join(",", members.Select(m => m.Item1 + ":" + m.Item2)) + "}");
        return Gen.Frequency((6, root), (1, value), (1, Text));
    }

    /// <summary>A JSON string literal, its quotes and backslashes escaped; the rest escaped as \uXXXX (lone surrogates too) or written raw, controls and all.</summary>
    public static string Quote(string text, bool escape)
    {
        var builder = new StringBuilder("\"");
        foreach (var c in text)
        {
            if (c is '"' or '\\')
            {
                builder.Append('\\').Append(c);
            }
            else if (escape && (c < ' ' || c > '~'))
            {
                builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.Append('"').ToString();
    }

    public static string Hex(byte[] bytes) => Convert.ToHexString(bytes);

    private static readonly Gen<string> Scalar = Gen.Frequency(
        (2, Gen.OneOfConst("null", "true", "false", "0", "-0", "1", "-1", "1.0", "1e2", "1E+2", "1e400", "01", "-", "2147483647", "2147483648", "-2147483649", "NaN", "0x10", "\"\"")),
        (2, Gen.Int.Select(n => n.ToString(CultureInfo.InvariantCulture))),
        (1, Gen.Double.Select(d => d.ToString("R", CultureInfo.InvariantCulture))),
        (4, Gen.Select(Text, Gen.Bool).Select((s, escape) => Quote(s, escape))));

    private static byte[] Mutate(byte[] bytes, int kind, int at, byte value)
    {
        var i = at % (bytes.Length + 1);
        switch (kind)
        {
            case 1:
                return bytes[..i];
            case 2 when bytes.Length > 0:
                var changed = bytes.ToArray();
                changed[i % bytes.Length] = value;
                return changed;
            case 3:
                return [.. bytes[..i], value, .. bytes[i..]];
            case 4:
                return [0xEF, 0xBB, 0xBF, .. bytes];
            case 5:
                return [.. bytes[..i], .. bytes[Math.Min(bytes.Length, i + 1 + (value % 8))..]];
            default:
                return bytes;
        }
    }
}
