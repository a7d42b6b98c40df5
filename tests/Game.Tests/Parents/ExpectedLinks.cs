namespace Game.Tests.Parents;

/// <summary>The outbound addresses of the default settings, written out as they must arrive.</summary>
internal static class ExpectedLinks
{
    public const string Social = "https://social.example.org/numbergardenstudio";
    public const string MoreGames = "https://play.google.com/store/apps/developer?id=Number%20Garden%20Studio&hl=en";
    public const string Privacy = "https://numbergarden.example.org/privacy-policy-tovanel/";
    public const string Website = "https://numbergarden.example.org/";
    public const string Store = "https://play.google.com/store/apps/details?id=org.example.numbergarden";

    /// <summary>The settings page's feedback e-mail: every space as %20, the colon escaped.</summary>
    public const string Feedback = "mailto:hello@numbergarden.example.org?subject=Feedback%20for%20Number%20Garden%20Gplay&body=Your%20Message%3A";

    /// <summary>The drop-down menu's body keeps its trailing space.</summary>
    public const string QuickMenuFeedback = Feedback + "%20";
}
