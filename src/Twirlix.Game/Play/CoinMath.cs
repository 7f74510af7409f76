namespace Twirlix.Game.Play;

/// <summary>
/// Coin sums and products that stop at the 32-bit limits instead of wrapping round to the other sign. The balance
/// stays a 32-bit value; a payout that would pass the limit fills the balance to it and no further.
/// </summary>
public static class CoinMath
{
    public static int Add(int a, int b) => Saturate((long)a + b);

    public static int Subtract(int a, int b) => Saturate((long)a - b);

    public static int Multiply(int a, int b) => Saturate((long)a * b);

    public static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
