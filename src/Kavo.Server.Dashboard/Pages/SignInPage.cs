namespace Kavo.Server.Dashboard.Pages;

/// <summary>
/// The operator's way in: a message when there is one (a problem or a plain notice), and the token form unless
/// the dashboard cannot let anyone in right now (then <c>guard</c> is null and only the message shows).
/// </summary>
internal static class SignInPage
{
    public static string Render(string pathBase, FormGuard? guard, string? problem = null, string? notice = null)
    {
        var html = new Html();
        html.Raw("<div class=\"signin\"><h1>").Text(PageLayout.Title).Raw("</h1>")
            .Raw("<p class=\"muted\">Operator sign-in</p>");
        if (problem is not null)
        {
            html.Raw("<div class=\"panel problems\" role=\"alert\" id=\"message\">").Text(problem).Raw("</div>");
        }

        if (notice is not null)
        {
            html.Raw("<div class=\"panel notice\" id=\"message\">").Text(notice).Raw("</div>");
        }

        if (guard is not null)
        {
            html.Raw("<form class=\"panel\" method=\"post\"").Attribute("action", pathBase + DashboardRoutes.SignIn).Raw(">");
            guard.Write(html);
            html.Raw("<label>Operator token<input type=\"password\" name=\"token\" autocomplete=\"current-password\" required autofocus></label>")
                .Raw("<button type=\"submit\">Sign in</button></form>");
        }

        html.Raw("</div>");
        return PageLayout.Wrap(PageLayout.Title + " · sign in", html.ToString());
    }
}
