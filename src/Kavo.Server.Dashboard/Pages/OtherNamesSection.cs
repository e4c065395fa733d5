using Kavo.Server.Storage;

namespace Kavo.Server.Dashboard.Pages;

/// <summary>
/// One line for the level events whose name is no level of the game: counted, never listed, so names anyone can
/// send cannot make the page any longer.
/// </summary>
internal static class OtherNamesSection
{
    public static void Write(Html html, OtherLevelNames others)
    {
        if (others.Names == 0)
        {
            return;
        }

        html.Raw("<section class=\"panel other-names\" id=\"other-names\"><h2>Other level names</h2><p class=\"muted\">")
            .Text($"{Html.Count(others.Names, "name", "names")} that no level of the game has (such as \"Unknown\") · ")
            .Text($"started by {Html.Count(others.Started, "player", "players")}, finished by {Html.Count(others.Finished)}, ")
            .Text($"crashed by {Html.Count(others.Crashed)} ({Html.Count(others.Crashes, "crash", "crashes")})")
            .Raw("</p></section>");
    }
}
