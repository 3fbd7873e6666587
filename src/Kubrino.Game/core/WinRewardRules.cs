namespace Kubrino.Game;

/// <summary>What a won level pays on the win screen.</summary>
public enum WinPay
{
    /// <summary>The part is not full yet: the win only fills it.</summary>
    Nothing,
    /// <summary>The part is full and pays its coins through the lucky draw.</summary>
    CoinDraw,
    /// <summary>The cycle's last part is full while a prize skin is left: it pays the skin box.</summary>
    Box,
}

/// <summary>
/// One win's effect on the five-part reward bar: where the part stands before and after, what it
/// pays, the coins the part pays when full (none for the box) and the part the cycle goes on to
/// once that is paid.
/// </summary>
public readonly record struct WinStep(int Part, int From, int To, WinPay Pay, int Coins, int NextPart)
{
    public bool Complete => Pay != WinPay.Nothing;
}

/// <summary>
/// What a win pays, apart from the frames and tweens that show it: the progress a win adds, when a
/// part completes and what it pays, the box or the coin draw when no prize is left, the payment
/// under the draw's needle, and saved progress brought into range.
/// </summary>
public static class WinRewardRules
{
    public const int PartCount = 5;
    public const int BoxPart = PartCount - 1;
    public const int ProgressPerWin = 50;
    public const int FullPart = 100;

    /// <summary>The draw's multiplier cells, left to right.</summary>
    public static readonly int[] Multipliers = [2, 3, 4, 5, 4, 3, 2];

    /// <summary>
    /// Saved progress brought into range: an edited or damaged profile may hold any numbers, and
    /// they index the bar's parts. <c>damaged</c> tells whether anything had to change.
    /// </summary>
    public static (int part, int percent, bool damaged) Clamp(int part, int percent)
    {
        int p = Math.Clamp(part, 0, BoxPart);
        int q = Math.Clamp(percent, 0, FullPart);
        return (p, q, p != part || q != percent);
    }

    /// <summary>The last part of the cycle offers the box while a prize skin is left to win; otherwise it pays coins like any other.</summary>
    public static bool BoxOffered(int part, bool prizesLeft) => part == BoxPart && prizesLeft;

    /// <summary>The part after <paramref name="part"/>'s reward is paid: the cycle starts over after the last.</summary>
    public static int NextPart(int part) => part >= BoxPart ? 0 : part + 1;

    /// <summary>
    /// A win of a level with the bar at <paramref name="part"/>, <paramref name="percent"/>
    /// (in range): the part fills by <see cref="ProgressPerWin"/> up to full, and a full part pays
    /// its coins of <paramref name="coinRewards"/> or, on the box part with prizes left, the box.
    /// </summary>
    public static WinStep Win(int part, int percent, bool prizesLeft, IReadOnlyList<int> coinRewards)
    {
        int to = Math.Min(FullPart, percent + ProgressPerWin);
        bool box = BoxOffered(part, prizesLeft);
        var pay = to < FullPart ? WinPay.Nothing : box ? WinPay.Box : WinPay.CoinDraw;
        int coins = box ? 0 : coinRewards[part];
        return new WinStep(part, percent, to, pay, coins, pay == WinPay.Nothing ? part : NextPart(part));
    }

    /// <summary>How full the whole bar is at <paramref name="percent"/> of <paramref name="part"/>, given where each part ends.</summary>
    public static float BarFill(IReadOnlyList<float> partEnds, int part, int percent)
    {
        float hi = partEnds[part];
        float lo = part > 0 ? partEnds[part - 1] : 0f;
        return lo + (hi - lo) * percent / FullPart;
    }

    /// <summary>The cell the needle moves to after <paramref name="needle"/>; it wraps from the last to the first.</summary>
    public static int NextNeedle(int needle) => (needle + 1) % Multipliers.Length;

    /// <summary>What a reward video pays with the needle on <paramref name="needle"/>: the base times its cell's multiplier, never wrapping.</summary>
    public static int VideoPayment(int baseCoins, int needle) => Coins.Multiply(baseCoins, Multipliers[needle]);
}
