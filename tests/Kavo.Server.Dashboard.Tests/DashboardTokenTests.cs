/*
 * Pins how an operator token becomes a stored hash and how a token is checked against one. Tests
 * call DashboardToken.Hash and Verify, and turn to TokenHash.Derive or TryParse when they need a
 * chosen salt and round count or the reason a string is refused. The host's own token is hashed
 * once and shared through a Lazy, because 600000 rounds take noticeable time.
 */
using Kavo.Server.Dashboard.Security;

namespace Kavo.Server.Dashboard.Tests;

public sealed class DashboardTokenTests
{
    [Fact]
    public void A_hash_matches_its_own_token_only_and_two_hashes_of_one_token_differ()
    {
        var hash = StoredHash();
        var again = DashboardToken.Hash(Support.DashboardHost.Token);

        // A 16-byte salt takes 24 base64 characters and a 32-byte hash takes 44, padding included.
        Assert.Matches(@"^pbkdf2-sha256\$600000\$[A-Za-z0-9+/=]{24}\$[A-Za-z0-9+/=]{44}$", hash);
        Assert.NotEqual(hash, again);
        Assert.True(DashboardToken.Verify(Support.DashboardHost.Token, hash));
        Assert.True(DashboardToken.Verify(Support.DashboardHost.Token, again));
        Assert.False(DashboardToken.Verify(Support.DashboardHost.Token + " ", hash));
        Assert.False(DashboardToken.Verify(Support.DashboardHost.Token.ToUpperInvariant(), hash));
        Assert.False(DashboardToken.Verify(string.Empty, hash));
    }

    [Fact]
    public void Verify_recomputes_with_the_stored_salt_and_rounds_rather_than_the_defaults()
    {
        var salt = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();
        var stored = TokenHash.Derive("a token with its own rounds", 123_456, salt, 48).ToString();

        Assert.StartsWith("pbkdf2-sha256$123456$AQIDBAUGBwgJCgsMDQ4PEA==$", stored);
        Assert.True(DashboardToken.Verify("a token with its own rounds", stored));
        // One round more gives a different key, so the count inside the string must be what Verify
        // computes with.
        Assert.False(DashboardToken.Verify("a token with its own rounds", stored.Replace("$123456$", "$123457$")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("fifteen chars!!")]
    public void Tokens_too_short_to_resist_guessing_are_refused_with_the_length_needed(string token)
    {
        // The longest case has 15 characters, one below the minimum.
        var error = Assert.Throws<ArgumentException>(() => DashboardToken.Hash(token));
        Assert.Contains($"has {token.Length} characters", error.Message);
        Assert.Contains("at least 16", error.Message);
    }

    /// <summary>
    /// Past the empty and three-part strings, each case spoils one field: the algorithm, a negative
    /// count, a count one below 100000, a 15-byte salt and a 16-byte hash.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("pbkdf2-sha256$600000$salt")]
    [InlineData("pbkdf2-sha1$600000$AQIDBAUGBwgJCgsMDQ4PEA==$AQIDBAUGBwgJCgsMDQ4PEAECAwQFBgcICQoLDA0ODxA=")]
    [InlineData("pbkdf2-sha256$-5$AQIDBAUGBwgJCgsMDQ4PEA==$AQIDBAUGBwgJCgsMDQ4PEAECAwQFBgcICQoLDA0ODxA=")]
    [InlineData("pbkdf2-sha256$99999$AQIDBAUGBwgJCgsMDQ4PEA==$AQIDBAUGBwgJCgsMDQ4PEAECAwQFBgcICQoLDA0ODxA=")]
    [InlineData("pbkdf2-sha256$600000$AQIDBAUGBwgJCgsMDQ4P$AQIDBAUGBwgJCgsMDQ4PEAECAwQFBgcICQoLDA0ODxA=")]
    [InlineData("pbkdf2-sha256$600000$AQIDBAUGBwgJCgsMDQ4PEA==$AQIDBAUGBwgJCgsMDQ4PEA==")]
    public void A_stored_hash_that_does_not_read_is_no_match_and_its_problem_never_quotes_it(string stored)
    {
        Assert.False(TokenHash.TryParse(stored, out var parsed, out var problem));
        Assert.Null(parsed);
        Assert.NotEmpty(problem);
        // Every string contains the empty string, so the check could not pass for that case.
        if (stored.Length > 0)
        {
            Assert.DoesNotContain(stored, problem);
        }

        Assert.False(DashboardToken.Verify("anything at all, long enough", stored));
    }

    private static string StoredHash() => Support.DashboardHost.TokenHash.Value;
}
