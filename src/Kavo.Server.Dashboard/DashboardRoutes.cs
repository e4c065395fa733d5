namespace Kavo.Server.Dashboard;

/// <summary>The dashboard's addresses, below the server's path base.</summary>
internal static class DashboardRoutes
{
    public const string Dashboard = "/";
    public const string SignIn = "/sign-in";
    public const string SignOut = "/sign-out";
}
