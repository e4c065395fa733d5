namespace Kavo.Server.Dashboard;

/// <summary>The dashboard's settings; bind them from the server's "Dashboard" section.</summary>
public sealed class DashboardOptions
{
    /// <summary>
    /// The operator token hash made by <see cref="Security.DashboardToken.Hash(string)"/>. With none, or one that does
    /// not read, the dashboard lets nobody in and says how to set one.
    /// </summary>
    public string? TokenHash { get; set; }

    /// <summary>Where the hash is set, named in the page that explains a missing one.</summary>
    public string TokenHashSetting { get; set; } = "Dashboard:TokenHash";

    /// <summary>How long a sign-in lasts, counted from the sign-in (absolute, not renewed by use).</summary>
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(8);

    /// <summary>Failed sign-ins one address may make within <see cref="FailedSignInWindow"/> before it is turned away.</summary>
    public int FailedSignInLimit { get; set; } = 5;

    /// <summary>How long failed sign-ins count against an address, from its first failure.</summary>
    public TimeSpan FailedSignInWindow { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>Posts of the sign-in and sign-out forms one address may make a minute, good or bad; beyond: 429.</summary>
    public int FormPostsPerMinute { get; set; } = 30;
}
