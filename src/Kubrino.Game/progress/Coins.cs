namespace Kubrino.Game;

/// <summary>
/// Coin arithmetic that never wraps: a balance stays within 0 and <see cref="int.MaxValue"/>
/// whatever is added, and a payment from outside the code (a remote value, a data asset) is
/// taken only within <see cref="MaxPayment"/>.
/// </summary>
public static class Coins
{
    /// <summary>The largest single payment a value from outside may make.</summary>
    public const int MaxPayment = 1_000_000;

    /// <summary><paramref name="balance"/> plus <paramref name="amount"/> (negative to spend), held within 0 and int.MaxValue.</summary>
    public static int Add(int balance, int amount) => (int)Math.Clamp((long)balance + amount, 0L, int.MaxValue);

    /// <summary><paramref name="amount"/> times <paramref name="factor"/>, held within 0 and int.MaxValue.</summary>
    public static int Multiply(int amount, int factor) => (int)Math.Clamp((long)amount * factor, 0L, int.MaxValue);

    /// <summary>Whether <paramref name="amount"/> is a payment a value from outside may make.</summary>
    public static bool IsSanePayment(long amount) => amount is >= 0 and <= MaxPayment;
}
