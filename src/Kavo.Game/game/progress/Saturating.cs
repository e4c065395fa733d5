namespace Kavo.Game;

/// <summary>
/// Arithmetic on the record's counts (coins, crashes, levels): a result past the range of an int stops at its
/// edge instead of wrapping, because a wrapped balance is negative, which the reader refuses, and a record the
/// game wrote must always load again.
/// </summary>
internal static class Saturating
{
    /// <summary><paramref name="count"/> plus <paramref name="delta"/>, kept within 0 to <see cref="int.MaxValue"/>.</summary>
    public static int Add(int count, int delta) => (int)Math.Clamp((long)count + delta, 0, int.MaxValue);

    /// <summary><paramref name="a"/> minus <paramref name="b"/>, kept within the range of an int.</summary>
    public static int Difference(int a, int b) => (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);
}
