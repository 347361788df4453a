using System.Globalization;

namespace Stickbrawl;

/// <summary>Reads the colon-separated decimal records of the store ("2026:12:18:2") without allocating.</summary>
internal static class ColonInts
{
    /// <summary>Number of fields in <paramref name="text"/>.</summary>
    public static int Count(string text) => text.AsSpan().Count(':') + 1;

    /// <summary>True when <paramref name="text"/> has exactly <c>fields.Length</c> fields and each is a plain decimal integer.</summary>
    public static bool TryParse(string text, Span<int> fields)
    {
        int i = 0;
        foreach (var range in text.AsSpan().Split(':'))
        {
            if (i == fields.Length)
                return false;
            if (!int.TryParse(text.AsSpan(range), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out fields[i]))
                return false;
            i++;
        }
        return i == fields.Length;
    }

    /// <summary>The calendar date at midnight, when year, month and day make one.</summary>
    public static bool TryDate(int year, int month, int day, out DateTime date)
    {
        if (year is >= 1 and <= 9999 && month is >= 1 and <= 12 && day >= 1 && day <= DateTime.DaysInMonth(year, month))
        {
            date = new DateTime(year, month, day);
            return true;
        }
        date = default;
        return false;
    }
}
