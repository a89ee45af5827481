namespace ZT.Utilities;

/// <summary>Small whole numbers as words, for sentences that state a tuning value ("four seconds", "every third fruit").</summary>
public static class NumberWords
{
    private static readonly string[] Cardinals =
    {
        "zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten",
        "eleven", "twelve", "thirteen", "fourteen", "fifteen", "sixteen", "seventeen", "eighteen", "nineteen", "twenty",
    };

    private static readonly string[] Ordinals =
    {
        "zeroth", "first", "second", "third", "fourth", "fifth", "sixth", "seventh", "eighth", "ninth", "tenth",
        "eleventh", "twelfth", "thirteenth", "fourteenth", "fifteenth", "sixteenth", "seventeenth", "eighteenth", "nineteenth", "twentieth",
    };

    /// <summary>"four" for 4; digits beyond twenty, where words would read worse.</summary>
    public static string Cardinal(int n) => (uint)n < (uint)Cardinals.Length ? Cardinals[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"third" for 3; "21st" and the like beyond twenty.</summary>
    public static string Ordinal(int n)
    {
        if ((uint)n < (uint)Ordinals.Length) return Ordinals[n];
        int last = n % 10, lastTwo = n % 100;
        string suffix = lastTwo is >= 11 and <= 13 ? "th" : last switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n.ToString(System.Globalization.CultureInfo.InvariantCulture) + suffix;
    }
}
