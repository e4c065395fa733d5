using System.Security.Cryptography;

namespace Kavo.Server.Dashboard.Security;

/// <summary>Makes and checks the operator token hash the dashboard's settings hold.</summary>
public static class DashboardToken
{
    /// <summary>Rounds for a new hash: each guess against a stolen hash costs as much as a sign-in, about 0.1 s of one core.</summary>
    public const int DefaultIterations = 600_000;

    /// <summary>Shorter tokens could be guessed from outside in spite of the sign-in limit.</summary>
    public const int MinimumTokenLength = 16;

    /// <summary>The text to put in the settings for <paramref name="token"/>, with a fresh random salt.</summary>
    public static string Hash(string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (token.Length < MinimumTokenLength)
        {
            throw new ArgumentException(
                $"The token has {token.Length} characters; choose one of at least {MinimumTokenLength} (a long random phrase or a password manager's output) so it cannot be guessed.",
                nameof(token));
        }

        return TokenHash.Derive(token, DefaultIterations, RandomNumberGenerator.GetBytes(TokenHash.MinimumSaltBytes), TokenHash.MinimumHashBytes).ToString();
    }

    /// <summary>Whether <paramref name="token"/> matches the stored <paramref name="hash"/>; a hash that does not read is no match.</summary>
    public static bool Verify(string token, string hash)
        => TokenHash.TryParse(hash, out var parsed, out _) && parsed!.Matches(token);
}
