namespace Kavo.Server.Tests.Support;

/// <summary>The operator token the server tests sign in with, and its hash for Dashboard:TokenHash.</summary>
public static class OperatorToken
{
    public const string Token = "the operator's long test token";

    /// <summary>Made once: hashing at full strength takes a noticeable fraction of a second.</summary>
    public static readonly Lazy<string> Hash = new(() => Dashboard.Security.DashboardToken.Hash(Token));
}
