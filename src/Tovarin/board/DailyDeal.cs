using System.Globalization;

namespace Tovarin.Board;

/// <summary>
/// The cards of one day's deal: a generator of its own, seeded from the date alone, so that every player on every
/// machine and under every seed gets the same cards that day. It counts what it dealt, so that a game saved mid-way
/// goes on with the same cards to come.
/// </summary>
public sealed class DailyDeal
{
    private ulong state;

    public DateOnly Day { get; }

    /// <summary>Cards dealt so far.</summary>
    public int Dealt { get; private set; }

    public DailyDeal(DateOnly day, int dealt = 0)
    {
        Day = day;
        // The day's number, spread by a fixed odd constant: two days never start from neighbouring states.
        state = (ulong)day.DayNumber * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL;
        for (int i = 0; i < dealt; i++) Next();
    }

    /// <summary>The day as scripts and the store write it: 2027-01-15.</summary>
    public string DayText => DayName(Day);

    public static string DayName(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    public static bool TryParseDay(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    /// <summary>The next card of the day's deal.</summary>
    public int Next()
    {
        Dealt++;
        return BoardModel.DealValue((NextULong() >> 40) * (1f / (1 << 24)));
    }

    /// <summary>The first <paramref name="count"/> cards of the day's deal.</summary>
    public static int[] Cards(DateOnly day, int count)
    {
        var deal = new DailyDeal(day);
        var cards = new int[count];
        for (int i = 0; i < count; i++) cards[i] = deal.Next();
        return cards;
    }

    // SplitMix64: a fixed algorithm of our own, so that no library's change of generator changes a day's cards.
    private ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
