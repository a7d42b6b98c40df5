using Platform;
using Platform.Widgets;

namespace Game.Parents;

/// <summary>
/// Tells the grown-up on screen when an address could not be opened, so a page that never
/// appears is not taken for a slow one: a short line at the foot of the screen for a few seconds.
/// </summary>
public sealed class LinkNotice : Component, IUpdatable
{
    public required GameObject panel { get; init; }

    public required TextView text { get; init; }

    public float Seconds { get; init; } = 5f;

    public float Left { get; private set; }

    public bool IsShowing => panel.ActiveSelf;

    /// <summary>Opens an address and says so on screen when nothing on this computer can.</summary>
    public static void Open(World world, string address)
    {
        if (!world.Links.Open(address))
        {
            world.FindFirst<LinkNotice>()?.Show(address);
        }
    }

    /// <summary>What the grown-up reads: what was missing and where they can go themselves.</summary>
    public static string MessageFor(string address)
    {
        if (address.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            var to = address["mailto:".Length..].Split('?')[0];
            return $"No mail app was found. You can write to {to}";
        }

        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Host.Length > 0
            ? $"No web browser was found. The page is on {uri.Host}"
            : "That page could not be opened.";
    }

    public void Show(string address)
    {
        text.Text = MessageFor(address);
        panel.SetActive(true);
        Left = Seconds;
    }

    public void Update(float deltaTime)
    {
        // The system may give up on an address a moment after taking it.
        while (World.Links.TryTakeFailure(out var failed))
        {
            Show(failed);
        }

        if (Left <= 0f)
        {
            return;
        }

        Left -= deltaTime;
        if (Left <= 0f)
        {
            panel.SetActive(false);
        }
    }

    protected override void OnAdded() => panel.SetActive(false);
}
