/*
 * Turns the saved text of a game into a checked object and that object into a board for the rules.
 * Parse reads the JSON in a fixed order, columns, pool, then score, and stops at the first fault
 * with null and a reason in its out parameter. Damaged cards refuse the whole save, while a score
 * out of range is only reset to 0 and noted in Mended. ToModel then copies the cards into a fresh
 * BoardModel; the score is not part of it and stays in CurScore.
 */
using System.Globalization;
using System.Text.Json;

namespace Tovarin.Board;

/// <summary>A parsed "gameData" text; null from <see cref="Parse"/> when the text is not of that form.</summary>
internal sealed class SavedGame
{
    /// <summary>
    /// The inner arrays are null until Parse fills them, so ToModel needs an instance that Parse
    /// returned.
    /// </summary>
    public int[][] CardData = new int[BoardModel.ColumnCount][];
    public int[] Pool = new int[BoardModel.PoolSize];
    public float CurScore;
    /// <summary>What was brought into range while reading, for the log; null when nothing was.</summary>
    public string? Mended;

    public static bool IsCardValue(int v) => BoardModel.IsCardValue(v);

    /// <summary>The board it holds, for the rules: the columns as restored (a wild card as the value it stands
    /// for) and the pool.</summary>
    public BoardModel ToModel()
    {
        var board = new BoardModel();
        // Only column cards are translated from WildCard to WildAlone; a wild card in the pool is
        // copied below unchanged.
        for (int c = 0; c < BoardModel.ColumnCount; c++)
            foreach (var v in CardData[c]) board.Columns[c].Add(v == BoardModel.WildCard ? BoardModel.WildAlone : v);
        Pool.CopyTo(board.Pool, 0);
        return board;
    }

    public static SavedGame? Parse(string text, out string problem)
    {
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            // TryGetProperty throws on anything but an object, and the catch below takes only
            // JsonException, so the kind is tested first. The array and number reads further down
            // are guarded the same way.
            if (root.ValueKind != JsonValueKind.Object) return Fail("not an object", out problem);
            var game = new SavedGame();
            if (!root.TryGetProperty("cardData", out var cardData) || cardData.ValueKind != JsonValueKind.Array ||
                cardData.GetArrayLength() != BoardModel.ColumnCount)
                return Fail("cardData is not four columns", out problem);
            int c = 0;
            foreach (var column in cardData.EnumerateArray())
            {
                if (column.ValueKind != JsonValueKind.Array || column.GetArrayLength() > BoardModel.MaxColumn)
                    return Fail("column " + c + " is not a list of up to " + BoardModel.MaxColumn + " cards", out problem);
                var values = new int[column.GetArrayLength()];
                int i = 0;
                foreach (var v in column.EnumerateArray())
                {
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int value) || !IsCardValue(value) || value == BoardModel.Burst)
                        return Fail("column " + c + " holds " + v.GetRawText(), out problem);
                    values[i++] = value;
                }
                // The index moves on only after the column is complete, so the messages above name
                // the column being read. The length check before the loop keeps it inside
                // CardData.
                game.CardData[c++] = values;
            }
            if (!root.TryGetProperty("pool", out var pool) || pool.ValueKind != JsonValueKind.Array || pool.GetArrayLength() != BoardModel.PoolSize)
                return Fail("pool is not two cards", out problem);
            int p = 0;
            foreach (var v in pool.EnumerateArray())
            {
                // && binds before ||, so the last test refuses a card above HighestDeal unless it
                // is the wild card.
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int value) || !IsCardValue(value) || value > BoardModel.HighestDeal && value != BoardModel.WildCard)
                    return Fail("pool holds " + v.GetRawText(), out problem);
                game.Pool[p++] = value;
            }
            if (!root.TryGetProperty("curScore", out var score) || score.ValueKind != JsonValueKind.Number ||
                !score.TryGetDouble(out double s) || double.IsNaN(s))
                return Fail("curScore is not a number", out problem);
            // A score is never below 0, and one past the float range is no score this game could have made.
            if (s < 0 || s > float.MaxValue)
            {
                // For example, 1e39 exceeds the float maximum of about 3.4e38 and would become
                // infinity in the cast below; it is restored as 0, as is -5.
                game.Mended = "curScore " + s.ToString(CultureInfo.InvariantCulture) + " is out of range; restored as 0";
                s = 0;
            }
            game.CurScore = (float)s;
            return game;
        }
        catch (JsonException e)
        {
            return Fail(e.Message, out problem);
        }
    }

    private static SavedGame? Fail(string why, out string problem)
    {
        problem = why;
        return null;
    }
}
