using System.Numerics;
using Platform.Headless;
using Platform.Widgets;

namespace Platform.Tests.Support;

/// <summary>
/// A fresh headless world for each test (xunit makes one instance per test), and the journal that
/// the test's recorders, steps and buttons write into.
/// </summary>
public abstract class HeadlessTest : IDisposable
{
    protected HeadlessHost Host { get; } = new();

    protected List<string> Journal { get; } = [];

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>A button that writes its name into the journal when pressed, in the scene or under a parent.</summary>
    protected ButtonView Button(string name, Vector3 at, GameObject? parent = null)
    {
        var obj = new GameObject(name, at);
        var button = obj.AddComponent(new ButtonView(() => Journal.Add(name)));
        if (parent is null)
        {
            Host.World.Add(obj);
        }
        else
        {
            parent.AddChild(obj);
        }

        return button;
    }
}
