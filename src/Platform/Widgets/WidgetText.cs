namespace Platform.Widgets;

/// <summary>How a text widget takes a new text: null stands for no text, and only a real change counts.</summary>
internal static class WidgetText
{
    /// <summary>Stores the new text; true when it differs from the old, so the widget must lay it out again.</summary>
    public static bool Replace(ref string text, string? value)
    {
        value ??= string.Empty;
        if (text == value)
        {
            return false;
        }

        text = value;
        return true;
    }
}
