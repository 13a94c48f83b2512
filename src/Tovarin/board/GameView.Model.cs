using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Scene;
using Tovarin.Views;

namespace Tovarin.Board;

// Board model and saved game: game start, clearing, restore and new game, the level display, the saved-game text
// (written here, read by SavedGame; the rules and columns are BoardModel's).
public sealed partial class GameView
{
    /// <summary>The highest level: the next-level label still shows one more.</summary>
    public const int MaxLevel = int.MaxValue - 1;

    public const string FirstRunGame = "{\"cardData\":[[2],[4,2],[8,4,2],[16,8,4,2]],\"pool\":[2,2],\"discard\":2,\"curScore\":0}";

    /// <summary>Ends whatever game the board shows and starts the saved game, or a new one when there is none.</summary>
    public void gameStart()
    {
        StartStats(ending: cardUIList.Count > 0);
        clearData();
        initData();
        SeeBoard();
        checkOver();
        Guide?.SetActive(!GuideDone);
        isOver = false;
    }

    private void clearData()
    {
        // Merges, deals and cuts of the old game stop here: their cards go with the columns below.
        SettleMerges();
        ForgetUndo();
        redeal.Clear();
        pendingCuts.Clear();
        Array.Clear(cutPending);
        CancelDeal();
        overCheckDue = false;
        // A card on its way to the discard button goes with the pool below; its deal must not come.
        discarding = null;
        HideDropTarget();
        for (int c = 0; c < BoardModel.ColumnCount; c++)
        {
            cardSlotList[c].Tag = TakesDrop;
            cardDataList[c].Clear();
            if (cardUIList.Count > c)
            {
                var nodes = cardUIList[c];
                for (int i = 0; i < nodes.Count; i++)
                {
                    // A card on its way out must not look like a drop target.
                    nodes[i].Tag = Leaving;
                    DestroyCard(nodes[i], i);
                }
                nodes.Clear();
            }
        }
        for (int p = 0; p < BoardModel.PoolSize; p++)
        {
            if (cardPoolCards.Count <= p)
            {
                cardPoolCards.Add(null);
                continue;
            }
            var card = cardPoolCards[p];
            // The ready-slot entry can still name a card that went onto a column; that one goes with its column.
            if (card is { IsDestroyed: false } && card.GetComponent<Card>() is not { isSeted: true }) card.Destroy();
            cardPoolCards[p] = null;
        }
    }

    private void initData()
    {
        var text = World.Settings.GetString("gameData", "0");
        SavedGame? saved = null;
        if (text != "0")
        {
            saved = SavedGame.Parse(text, out var problem);
            if (saved == null) World.Log.Warning("gameData is not a saved game (" + Quote.Cut(problem) + "); a new game starts");
            else if (saved.Mended != null) World.Log.Warning("gameData: " + saved.Mended);
        }
        if (saved != null) Restore(saved);
        else NewGame();
        ShowLevel();
        if (saved != null) ResumeRestoredMerges();
    }

    /// <summary>A game saved while a merge was under way keeps the pair as it lay before the merge; the merge the
    /// player had already earned goes on once the game is back, instead of leaving a pair that never merges. After a
    /// cut that pair can lie anywhere in its column: the scan from the second card finds it.</summary>
    private void ResumeRestoredMerges()
    {
        for (int c = 0; c < cardUIList.Count; c++)
            if (cardUIList[c].Count >= 2 && cardUIList[c][1].GetComponent<Card>() is { } second) mergeCard(second, 0);
    }

    private void Restore(SavedGame saved)
    {
        while (cardUIList.Count < BoardModel.ColumnCount) cardUIList.Add(new List<Node>());
        var restored = saved.ToModel();
        for (int c = 0; c < BoardModel.ColumnCount; c++)
        {
            var values = cardDataList[c];
            var nodes = cardUIList[c];
            values.Clear();
            nodes.Clear();
            var column = restored.Columns[c];
            var slot = cardSlotList[c];
            for (int i = 0; i < column.Count; i++)
            {
                int v = column[i];
                var node = ProduceCard(v);
                var card = node.GetComponent<Card>()!;
                card.mask?.SetActive(false);
                node.SetParent(slot, keepWorldPosition: false);
                node.LocalPosition = CardPlace(i);
                node.Scale = Vector2.One;
                card.isSeted = true;
                Put(c, node, v);
                node.Tag = i == column.Count - 1 ? TakesDrop : Covered;
                if (i == 0)
                {
                    card.pro = slot;
                    slot.Tag = Covered;
                }
                else
                {
                    card.pro = nodes[i - 1];
                }
                node.SetActive(true);
            }
        }
        for (int p = 0; p < BoardModel.PoolSize; p++)
        {
            var node = ProduceCard(restored.Pool[p]);
            var card = node.GetComponent<Card>()!;
            card.mask?.SetActive(false);
            cardPoolCards[p] = node;
            node.SetParent(cardPoolList[p], keepWorldPosition: false);
            node.LocalPosition = Vector2.Zero;
            if (p == 1)
            {
                node.Scale = Vector2.One;
                card.isReady = true;
            }
            else
            {
                node.Scale = new Vector2(0.8f);
            }
            node.SetActive(true);
        }
        tools[DiscardTool].Load(World.Settings);
        curScore = saved.CurScore;
        SetText(curScoreText, ScoreText(curScore));
    }

    private void NewGame()
    {
        cardUIList.Clear();
        for (int c = 0; c < BoardModel.ColumnCount; c++)
        {
            cardUIList.Add(new List<Node>());
            cardDataList[c].Clear();
        }
        PoolCard(_ => PoolCard(null));
        tools[DiscardTool].Set(Math.Max(1, discardCount), World.Settings);
        curScore = 0;
        SetText(curScoreText, ScoreText(curScore));
        World.Settings.SetInt("LevelScore", 0);
        if (ReviveView.instance != null) ReviveView.instance.reviveCount = 0;
    }

    private void ShowLevel()
    {
        levelNum[0] = World.Settings.GetInt("Level", 1);
        levelNum[1] = World.Settings.GetInt("LevelScore", 0);
        ShowLevelNumbers();
        ShowLevelRatio((float)levelNum[1] / LevelNeed(levelNum[0]));
    }

    /// <summary>Points needed to pass level <paramref name="level"/>.</summary>
    public int LevelNeed(int level) => level < 25 ? level * levelNeed[Math.Max(0, level) / 5] : 175000;

    private void ShowLevelNumbers()
    {
        SetText(levelTextList[0], levelNum[0].ToString(CultureInfo.InvariantCulture));
        SetText(levelTextList[1], (levelNum[0] + 1).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The level bar and its percentage. A surplus carried past a small need can make the ratio pass 1;
    /// the bar cannot show more than full, so neither does its text (the stored points keep the surplus).</summary>
    private void ShowLevelRatio(float ratio)
    {
        float shown = float.IsNaN(ratio) ? 0 : Math.Clamp(ratio, 0, 1);
        if (levelPro != null) levelPro.Value = shown;
        SetText(needToLevelUpText, (shown * 100).ToString("00.00", CultureInfo.InvariantCulture) + "%");
    }

    /// <summary><paramref name="count"/> distinct random integers below <paramref name="length"/>, never
    /// <paramref name="have"/>, in drawing order.</summary>
    public int[] getRandom(int have, int count, int length)
    {
        var candidates = new List<int>(Math.Max(0, length));
        for (int i = 0; i < length; i++) candidates.Add(i);
        if (have < length) candidates.Remove(have);
        var result = new int[Math.Min(Math.Max(0, count), candidates.Count)];
        for (int k = 0; k < result.Length; k++)
        {
            int pick = World.Random.Range(0, candidates.Count);
            result[k] = candidates[pick];
            candidates.RemoveAt(pick);
        }
        return result;
    }

    // ---- the saved game ----

    /// <summary>
    /// Writes the board to "gameData". A merge under way has its pair out of the column lists; the pair is written
    /// back as it lay before the merge (a wild card as the value it lies on, which merges the same way), so the
    /// saved board is one the player really had.
    /// </summary>
    private void SaveGame()
    {
        if (TryPool(out int preview, out int ready)) StoreGame(SavedText(preview, ready));
    }

    /// <summary>The pool as the player has it: during a deal, the card moving up is the ready card and the card
    /// coming in the preview card; during a discard, the pool the discard leaves. None while the first cards of a game
    /// are coming in.</summary>
    private bool TryPool(out int preview, out int ready)
    {
        preview = ready = 0;
        Card? p, r;
        if (discarding != null)
        {
            // The pool as the discard leaves it: the preview card moves up and the drawn card comes in.
            if (deal != null || cardPoolCards.Count == 0 || cardPoolCards[0] is not { IsDestroyed: false } up ||
                up.GetComponent<Card>() is not { } upCard)
                return false;
            preview = discardNext;
            ready = upCard.myNum;
            return true;
        }
        if (deal != null)
        {
            if (deal.Target != 0 || deal.Advancing == null) return false;
            p = deal.NewCard.GetComponent<Card>();
            r = deal.Advancing.GetComponent<Card>();
        }
        else
        {
            p = cardPoolCards.Count > 0 && cardPoolCards[0] is { IsDestroyed: false } n0 ? n0.GetComponent<Card>() : null;
            r = cardPoolCards.Count > 1 && cardPoolCards[1] is { IsDestroyed: false } n1 ? n1.GetComponent<Card>() : null;
            if (r is { isSeted: true }) return false;
        }
        if (p == null || r == null) return false;
        preview = p.myNum;
        ready = r.myNum;
        return true;
    }

    private readonly ArrayBufferWriter<byte> saveBuffer = new(256);

    private string SavedText(int preview, int ready)
    {
        saveBuffer.Clear();
        using (var w = new Utf8JsonWriter(saveBuffer))
        {
            w.WriteStartObject();
            w.WritePropertyName("cardData");
            w.WriteStartArray();
            for (int c = 0; c < BoardModel.ColumnCount; c++)
            {
                w.WriteStartArray();
                var values = c < cardDataList.Count ? cardDataList[c] : null;
                int n = values?.Count ?? 0;
                for (int i = 0; i <= n; i++)
                {
                    // The pair of a merge under way goes back in front of the list entry it was taken from.
                    foreach (var m in merges)
                        if (m.idx == c && m.cIdx - 1 == i && m.OutOfLists)
                        {
                            w.WriteNumberValue(m.pairValue);
                            w.WriteNumberValue(m.pairValue);
                        }
                    // A card being cut is saved as gone: the cut count is stored already.
                    if (i < n && !IsBeingCut(c, i))
                    {
                        int v = values![i];
                        // A wild card waiting to merge with the card below it counts as that card's value.
                        if (v == WildCard) v = i > 0 ? values[i - 1] : WildAlone;
                        w.WriteNumberValue(v);
                    }
                }
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WritePropertyName("pool");
            w.WriteStartArray();
            w.WriteNumberValue(preview);
            w.WriteNumberValue(ready);
            w.WriteEndArray();
            w.WriteNumber("discard", discardCount);
            w.WritePropertyName("curScore");
            // Each merge adds its score in the step that puts its card back, so the score matches the lists.
            float score = curScore;
            if (score == MathF.Floor(score) && MathF.Abs(score) < 1e9f) w.WriteNumberValue((long)score);
            else w.WriteNumberValue(score);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(saveBuffer.WrittenSpan);
    }
}
