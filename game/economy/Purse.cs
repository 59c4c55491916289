namespace Trenchfire.Economy;

/// <summary>Money and gem arithmetic that stops at the int limits: a purse at its ceiling stays there instead of
/// wrapping to a debt, which the save record would then keep.</summary>
public static class Purse
{
    /// <summary><paramref name="amount"/> plus <paramref name="gain"/> (either may be negative), held within int's range.</summary>
    public static int Add(int amount, int gain) => (int)Math.Clamp((long)amount + gain, int.MinValue, int.MaxValue);

    /// <summary>A rounded money figure, held within int's range (a cast of a larger float is undefined).</summary>
    public static int Round(float amount) =>
        float.IsNaN(amount) ? 0 : (int)Math.Clamp(Math.Round((double)amount, MidpointRounding.ToEven), int.MinValue, int.MaxValue);
}
