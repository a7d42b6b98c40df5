using Game.Parents;
using Platform;
using Platform.Rendering;
using Platform.Widgets;
using static Game.Scenes.PanelParts;

namespace Game.Scenes;

/// <summary>The credits page: two columns of thanks, the way back and the maker's web site.</summary>
internal static class CreditsPanel
{
    /// <summary>The page; its buttons call the <see cref="CreditController"/> the settings panel puts on it.</summary>
    public static GameObject Build(GameAssets assets)
    {
        GameObject? page = null;
        void Tap(int number) => page!.GetRequiredComponent<CreditController>().creditEvent(number);

        var (left, right) = SplitCredits(assets.World.Resources.Text("credits") ?? string.Empty);
        page = Page(ParentsArea.CreditsPageName, CreditsLayer, Backdrop("CreditsShade", CreditsLayer),
            [
                Card("CreditsCard", assets, Layout.Px(512, 392), Layout.Size(960, 720), CreditsLayer + 1),
                Title(assets, "CreditsTitle", "Credits", CreditsLayer + 2),
                Make.Button("CreditsBack", assets.Picture("pictures/buttons/back"), Layout.Px(104, 100), Layout.Size(104), () => Tap(1), CreditsLayer + 2),
                Column("CreditsLeft", assets, left, 300),
                Column("CreditsRight", assets, right, 730),

                // Inside the card's frame, clear of the columns above it.
                Pill("CreditsWebsite", "Visit our website", Layout.Px(512, 652), Layout.Size(340, 96), new Color(0, 121, 107), () => Tap(2), CreditsLayer + 2, assets),
            ]);
        return page;
    }

    /// <summary>A column of the credits; both start at the same height whatever their length.</summary>
    private static GameObject Column(string name, GameAssets assets, string text, float x) =>
        Make.Label(name, assets.BodyFont, text, Layout.Px(x, 382), Layout.Size(420, 420), 24, Ink, CreditsLayer + 2, wrap: true, align: TextAlign.Left)
            .With<TextView>(t => t.AlignTop = true);

    /// <summary>Two columns of the credits, cut at the blank line nearest the middle.</summary>
    internal static (string Left, string Right) SplitCredits(string text)
    {
        var paragraphs = text.Replace("\r", string.Empty, StringComparison.Ordinal).Trim().Split("\n\n");
        var total = paragraphs.Sum(p => p.Split('\n').Length + 1);
        var taken = 0;
        var cut = paragraphs.Length;
        for (var i = 0; i < paragraphs.Length; i++)
        {
            taken += paragraphs[i].Split('\n').Length + 1;
            if (taken >= total / 2)
            {
                cut = i + 1;
                break;
            }
        }

        static string Join(IEnumerable<string> parts) => string.Join("\n\n", parts.Select(p => string.Join('\n', p.Split('\n').Select(l => l.Trim()))));
        return (Join(paragraphs.Take(cut)), Join(paragraphs.Skip(cut)));
    }
}
