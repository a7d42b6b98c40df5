/*
 * Builds the notice as an empty line of text on a dark bar and returns it with the LinkNotice that
 * is given both the panel and the text. Its layer, 50 above the gate's, draws it over the gate
 * too.
 */
using Game.Parents;
using Platform;
using Platform.Rendering;
using Platform.Widgets;
using static Game.Scenes.PanelParts;

namespace Game.Scenes;

/// <summary>The line that says an address could not be opened, over every panel at the foot of the screen.</summary>
internal static class NoticePanel
{
    public static Built<LinkNotice> Build(GameAssets assets)
    {
        var label = Make.Label(ParentsArea.LinkNoticeTextName, assets.BodyFont, string.Empty, Layout.Px(512, 716), Layout.Size(880, 44), 28, Color.White, NoticeLayer + 1);
        var panel = new GameObject(ParentsArea.LinkNoticeName)
        {
            Children =
            [
                new GameObject("LinkNoticeBody")
                {
                    Components = [new KeepShape()],
                    Children = [Make.Shape("LinkNoticeBack", Layout.Px(512, 716), Layout.Size(920, 68), new Color(40, 24, 80, 235), 0.3f, NoticeLayer), label],
                },
            ],
        };
        // The component sits on the parent of the panel it is given, so hiding the panel leaves
        // the component's own object alone.
        var notice = new LinkNotice { panel = panel, text = label.GetRequiredComponent<TextView>() };
        return new(new GameObject(nameof(LinkNotice)) { Components = [notice], Children = [panel] }, notice);
    }
}
