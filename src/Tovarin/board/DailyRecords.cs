using System.Globalization;
using System.Text;
using Tovarin.Engine.Storage;

namespace Tovarin.Board;

/// <summary>
/// The player's daily deals: the best score of each day played, kept in the settings store as "DAY:SCORE" pairs,
/// oldest first. The streak, the calendar and a day's rank all come from these.
/// </summary>
public sealed class DailyRecords
{
    public const string Key = "dailyScores";
    /// <summary>About three years of days; older ones are dropped first.</summary>
    public const int KeptDays = 1000;
    public const int CalendarDays = 30;

    private readonly SettingsStore _store;

    public DailyRecords(SettingsStore store) => _store = store;

    /// <summary>The days played with their best scores, in day order. Entries that are not a day and a score are
    /// skipped; a day written twice keeps its better score.</summary>
    public SortedDictionary<DateOnly, float> Days
    {
        get
        {
            var days = new SortedDictionary<DateOnly, float>();
            foreach (var part in _store.GetString(Key, "").Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int colon = part.IndexOf(':');
                if (colon < 0 || !DailyDeal.TryParseDay(part[..colon], out var day)) continue;
                if (!float.TryParse(part[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var score) ||
                    !float.IsFinite(score) || score < 0)
                    continue;
                days[day] = days.TryGetValue(day, out var had) ? Math.Max(had, score) : score;
            }
            return days;
        }
    }

    /// <summary>The day's best score, or null when it was not played.</summary>
    public float? Best(DateOnly day) => Days.TryGetValue(day, out var s) ? s : null;

    /// <summary>Marks the day as played with <paramref name="score"/>; the day keeps its best.</summary>
    public void Record(DateOnly day, float score)
    {
        if (!float.IsFinite(score) || score < 0) score = 0;
        var days = Days;
        if (days.TryGetValue(day, out var had) && had >= score) return;
        days[day] = score;
        var text = new StringBuilder();
        foreach (var (d, s) in days.Skip(Math.Max(0, days.Count - KeptDays)))
        {
            if (text.Length > 0) text.Append(' ');
            text.Append(DailyDeal.DayName(d)).Append(':').Append(s.ToString("R", CultureInfo.InvariantCulture));
        }
        _store.SetString(Key, text.ToString());
    }

    /// <summary>Days played one after the other up to <paramref name="today"/>; a streak that reached yesterday still
    /// counts while today is not played yet.</summary>
    public int Streak(DateOnly today)
    {
        var days = Days;
        var day = days.ContainsKey(today) ? today : today.AddDays(-1);
        int streak = 0;
        while (days.ContainsKey(day))
        {
            streak++;
            day = day.AddDays(-1);
        }
        return streak;
    }

    /// <summary>The last <see cref="CalendarDays"/> days up to <paramref name="today"/>, oldest first, each with its
    /// best score or null.</summary>
    public (DateOnly Day, float? Best)[] Calendar(DateOnly today)
    {
        var days = Days;
        var calendar = new (DateOnly, float?)[CalendarDays];
        for (int i = 0; i < CalendarDays; i++)
        {
            var d = today.AddDays(i - CalendarDays + 1);
            calendar[i] = (d, days.TryGetValue(d, out var s) ? s : null);
        }
        return calendar;
    }

    /// <summary>Where the day's best stands among every day played (1 is the best day; a tie shares the better
    /// place), and how many days were played; (0, count) when the day was not played.</summary>
    public (int Rank, int Of) Rank(DateOnly day)
    {
        var days = Days;
        if (!days.TryGetValue(day, out var score)) return (0, days.Count);
        return (1 + days.Values.Count(s => s > score), days.Count);
    }
}
