namespace Velmora.Platform.Ui;

/// <summary>
/// Which form of a counted word a language uses for a number: English, German and Spanish say "1 coin" and "0, 2 or 5
/// coins"; French and Brazilian Portuguese take the one-form for 0 and 1 too; Polish has three forms, "1 moneta",
/// "2, 3, 4, 22 monety" and "5, 12, 25 monet". A text picks among them with <c>{name:one|other}</c>
/// (<c>{name:one|few|many}</c> in Polish), the forms in this order.
/// </summary>
/// <remarks>Any thread. A language the rule does not know counts as English does.</remarks>
public static class PluralRule
{
    /// <summary>How many forms a counted word has in <paramref name="language"/>.</summary>
    public static int FormsOf(string language) => language == "pl" ? 3 : 2;

    /// <summary>
    /// The form (0 for the first) that <paramref name="language"/> uses for <paramref name="count"/>. A number with a
    /// fraction takes the last form but one in Polish ("1,5 monety") and the last elsewhere; a negative number counts as
    /// its size.
    /// </summary>
    public static int FormOf(string language, double count)
    {
        if (!double.IsFinite(count))
            return FormsOf(language) - 1;
        double size = Math.Abs(count);
        bool whole = size == Math.Floor(size) && size < long.MaxValue;
        long n = whole ? (long)size : -1;
        switch (language)
        {
            case "pl":
                if (!whole)
                    return 1;
                if (n == 1)
                    return 0;
                long lastDigit = n % 10, lastTwo = n % 100;
                return lastDigit is >= 2 and <= 4 && lastTwo is not (>= 12 and <= 14) ? 1 : 2;
            case "fr":
            case "pt-BR":
                return whole && n <= 1 ? 0 : 1;
            default:
                return n == 1 ? 0 : 1;
        }
    }
}
