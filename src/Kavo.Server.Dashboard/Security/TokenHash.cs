using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kavo.Server.Dashboard.Security;

/// <summary>
/// A stored operator token hash, "pbkdf2-sha256$ITERATIONS$SALT$HASH" with SALT and HASH in base64. Only the hash
/// lives in the settings, so reading them never reveals the token.
/// </summary>
public sealed class TokenHash
{
    public const string Scheme = "pbkdf2-sha256";

    /// <summary>Fewer rounds than this make a stolen hash cheap to guess against, so such a hash is refused.</summary>
    public const int MinimumIterations = 100_000;

    /// <summary>More rounds than this would make every sign-in take seconds of processor time.</summary>
    public const int MaximumIterations = 10_000_000;

    public const int MinimumSaltBytes = 16;
    public const int MinimumHashBytes = 32;

    private readonly byte[] _salt;
    private readonly byte[] _hash;

    private TokenHash(int iterations, byte[] salt, byte[] hash)
    {
        Iterations = iterations;
        _salt = salt;
        _hash = hash;
    }

    public int Iterations { get; }

    internal static TokenHash Derive(string token, int iterations, byte[] salt, int hashBytes)
        => new(iterations, salt, Pbkdf2(token, salt, iterations, hashBytes));

    /// <summary>
    /// Reads a stored hash. On failure <paramref name="problem"/> says what is wrong with it, never echoing the text
    /// (it may be a token pasted by mistake).
    /// </summary>
    public static bool TryParse(string? text, out TokenHash? hash, out string problem)
    {
        hash = null;
        var parts = (text ?? string.Empty).Trim().Split('$');
        if (parts.Length != 4 || parts[0] != Scheme)
        {
            problem = $"it is not of the form {Scheme}$ITERATIONS$SALT$HASH";
            return false;
        }

        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations)
            || iterations < MinimumIterations || iterations > MaximumIterations)
        {
            problem = $"its iteration count must be a whole number from {MinimumIterations} to {MaximumIterations}";
            return false;
        }

        var salt = FromBase64(parts[2]);
        var derived = FromBase64(parts[3]);
        if (salt is null || salt.Length < MinimumSaltBytes)
        {
            problem = $"its salt must be base64 of at least {MinimumSaltBytes} bytes";
            return false;
        }

        if (derived is null || derived.Length < MinimumHashBytes)
        {
            problem = $"its hash must be base64 of at least {MinimumHashBytes} bytes";
            return false;
        }

        hash = new TokenHash(iterations, salt, derived);
        problem = string.Empty;
        return true;
    }

    /// <summary>Whether <paramref name="token"/> is the one this hash was made from, in time that does not depend on where they differ.</summary>
    public bool Matches(string token)
        => CryptographicOperations.FixedTimeEquals(Pbkdf2(token, _salt, Iterations, _hash.Length), _hash);

    public override string ToString()
        => string.Join('$', Scheme, Iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(_salt), Convert.ToBase64String(_hash));

    private static byte[] Pbkdf2(string token, byte[] salt, int iterations, int hashBytes)
        => Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(token), salt, iterations, HashAlgorithmName.SHA256, hashBytes);

    private static byte[]? FromBase64(string text)
    {
        try
        {
            return Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            return null;
        }
    }
}
