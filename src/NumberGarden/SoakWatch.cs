using System.Diagnostics;
using System.Text.Json.Nodes;
using Game.App;
using Platform;
using Platform.Backend;

namespace NumberGarden;

/// <summary>
/// For --soak: notes resident memory and live objects after a tenth of the questions and at the
/// end, each after a full, aggressive collection, and ends the run when all have been asked.
/// </summary>
internal sealed class SoakWatch
{
    private readonly int _questions;
    private readonly PlayStats _play;
    private readonly World _world;
    private readonly FrameLoop _loop;
    private (int Questions, long Memory, int Objects)? _early;
    private (int Questions, long Memory, int Objects)? _late;

    public SoakWatch(int questions, PlayStats play, World world, FrameLoop loop)
    {
        _questions = questions;
        _play = play;
        _world = world;
        _loop = loop;
        loop.FrameDone += OnFrame;
    }

    public JsonObject Report()
    {
        var report = new JsonObject { ["questions"] = _play.TotalAsked };
        if (_early is { } early)
        {
            report["early"] = new JsonObject { ["questions"] = early.Questions, ["residentBytes"] = early.Memory, ["objects"] = early.Objects };
        }

        if (_late is { } late)
        {
            report["late"] = new JsonObject { ["questions"] = late.Questions, ["residentBytes"] = late.Memory, ["objects"] = late.Objects };
            if (_early is { } first)
            {
                report["memoryGrowth"] = Math.Round((late.Memory - first.Memory) / (double)first.Memory, 4);
                report["objectGrowth"] = Math.Round((late.Objects - first.Objects) / (double)first.Objects, 4);
            }
        }

        return report;
    }

    private void OnFrame(long frame)
    {
        var asked = _play.TotalAsked;
        if (_early is null && asked >= Math.Max(1, _questions / 10))
        {
            _early = Sample(asked);
        }
        else if (_late is null && asked >= _questions)
        {
            _late = Sample(asked);
            _loop.RequestStop();
        }
    }

    private (int, long, int) Sample(int asked)
    {
        // An aggressive collection also gives back the free space the collector keeps for quick
        // allocation, whose size it tunes as it goes; without it a growing budget reads like a leak.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var process = Process.GetCurrentProcess();
        return (asked, process.WorkingSet64, _world.CountObjects());
    }
}
