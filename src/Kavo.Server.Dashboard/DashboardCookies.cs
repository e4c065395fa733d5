namespace Kavo.Server.Dashboard;

/// <summary>
/// Cookie and field names. The "__Host-" prefix makes browsers keep a cookie only when it is Secure, for the whole
/// site and for this host alone.
/// </summary>
internal static class DashboardCookies
{
    public const string Session = "__Host-starlift-dashboard";
    public const string Antiforgery = "__Host-starlift-dashboard-guard";
    public const string AntiforgeryField = "guard";
}
