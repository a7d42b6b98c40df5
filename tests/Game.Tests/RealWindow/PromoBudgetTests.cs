using System.Diagnostics;
using System.Text.Json.Nodes;
using Game.Tests.Parents;
using Game.Tests.Support;
using System.Buffers.Binary;
using System.IO.Compression;
using Xunit.Abstractions;

namespace Game.Tests.RealWindow;

/// <summary>
/// 31 pictures of 4096 × 4096 from a real server on loopback, against the real game in its own
/// process and window: its peak memory stays near a run with no catalogue, and its frames stay
/// short, on the first run and from the cache. The bounds are generous; the bench gives the figures.
/// It takes its turn with the other real-window tests, so no test beside it slows its frames.
/// </summary>
[Trait("Uses", "Kestrel")]
public sealed class PromoBudgetTests(ITestOutputHelper output) : RealWindowTest, IDisposable
{
    private const long MiB = 1024 * 1024;
    private readonly TempFolder _root = new();

    [SkippableFact]
    public void Thirty_one_huge_pictures_keep_the_game_within_its_memory_and_frame_budget()
    {
        RealDesktop.RequireDisplay();
        var huge = HugePng(4096);
        using var server = new CatalogTestServer { Reply = (_, _) => new PictureReply(Body: huge) };

        var usual = Run("usual", ParentsHost.NowhereUrl);
        var first = Run("promo", server.Url);
        Assert.Equal(31, Directory.GetFiles(_root.File("promo"), "*.png").Length);
        var cached = Run("promo", ParentsHost.NowhereUrl);

        foreach (var (what, run) in new[] { ("first run", first), ("from the cache", cached) })
        {
            output.WriteLine($"{what}: peak {run.Peak / MiB} MiB (usual {usual.Peak / MiB} MiB), longest frame {run.MaxFrameMs} ms (usual {usual.MaxFrameMs} ms)");
            Assert.True(run.Peak - usual.Peak < 100 * MiB, $"{what}: peak {run.Peak / MiB} MiB against {usual.Peak / MiB} MiB");
            Assert.True(run.MaxFrameMs < Math.Max(300, 2 * usual.MaxFrameMs), $"{what}: a frame of {run.MaxFrameMs} ms against {usual.MaxFrameMs} ms");
        }
    }

    public void Dispose() => _root.Dispose();

    /// <summary>
    /// A side × side RGBA PNG of one colour, its rows unfiltered: tiny on the wire, as large as
    /// allowed once decoded, and quick to read even in a debug build.
    /// </summary>
    private static byte[] HugePng(int side)
    {
        using var zlib = new MemoryStream();
        using (var deflate = new ZLibStream(zlib, CompressionLevel.Optimal, leaveOpen: true))
        {
            var row = new byte[1 + (side * 4)];
            for (var i = 1; i < row.Length; i += 4)
            {
                (row[i], row[i + 1], row[i + 2], row[i + 3]) = (106, 61, 184, 255);
            }

            for (var y = 0; y < side; y++)
            {
                deflate.Write(row);
            }
        }

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, side);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        (header[8], header[9]) = (8, 6);
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        foreach (var (type, data) in new[] { ("IHDR", header), ("IDAT", zlib.ToArray()), ("IEND", Array.Empty<byte>()) })
        {
            var length = new byte[4];
            BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
            png.Write(length);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(data);

            // The reader does not check chunk sums; any four bytes stand in.
            png.Write(new byte[4]);
        }

        return png.ToArray();
    }

    private (long Peak, double MaxFrameMs) Run(string folder, string url)
    {
        var stats = _root.File(folder + ".json");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "NumberGarden.dll"), "--frames", "300", "--data-dir", _root.File(folder), "--promo-url", url, "--stats", stats })
        {
            start.ArgumentList.Add(argument);
        }

        using var game = Process.Start(start)!;
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        Assert.True(game.WaitForExit(60_000), "the game did not end");
        var report = JsonNode.Parse(File.ReadAllText(stats))!;
        return ((long)report["peakWorkingSetBytes"]!, (double)report["frameMs"]!["max"]!);
    }
}
