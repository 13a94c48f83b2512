using System.Globalization;
using Tovarin.Engine.Scene;
using Tovarin.Services;
using Tovarin.Shell;
using Tovarin.Views;

namespace Tovarin.Board;

// Score, levels, fever time and game over.
public sealed partial class GameView
{
    /// <summary>Adds <paramref name="val"/> points: tension bar, level bar, score and best score.</summary>
    public void setScore(int val)
    {
        if (!feverTime)
        {
            if (tensionCheckTime > 0)
            {
                tensionCheckTime = tensionCheckTimeOriginal;
                if (tenstionSlider != null) tenstionSlider.Value += 0.03f;
                CheckFeverTime();
            }
            else
            {
                tensionCheckTime = tensionCheckTimeOriginal;
            }
        }

        if (daily != null)
        {
            // The daily game earns no level points and keeps its best apart: the player's own figures stay as they were.
            curScore = Finite((curScore + val) * bonusScore);
            SetText(curScoreText, ScoreText(curScore));
            if (curScore >= bestScore)
            {
                bestScore = curScore;
                SetText(bestScoreText, ScoreText(bestScore));
            }
            NoteDailyScore();
            return;
        }

        levelNum[1] += val;
        int need = LevelNeed(levelNum[0]);
        if (levelNum[1] > need)
        {
            levelNum[1] -= need;
            if (levelNum[0] < MaxLevel)
            {
                levelNum[0] += 1;
                Stats.LevelGained();
            }
            SetItem("Level", levelNum[0], 0);
            if (levelColorNode[1] is { } next)
            {
                SetColor(levelColorNode[0], next.Color);
                SetColor(levelColorNode[2], next.Color);
            }
            var drawn = getRandom(curColor, 2, colors.Length);
            if (drawn.Length == 2)
            {
                curColor = drawn[1];
                SetColor(levelColorNode[1], colors[curColor]);
            }
            checkNewSkin();
            levelUpUI?.SetActive(true);
            // The chain's combo texts would stay in front of the view.
            if (levelUpUI != null) EffectManager.Current?.EndFlyTexts();
        }
        ShowLevelNumbers();
        SetItem("LevelScore", levelNum[1], 0);
        ShowLevelRatio((float)levelNum[1] / need);

        curScore = Finite((curScore + val) * bonusScore);
        SetText(curScoreText, ScoreText(curScore));
        if (curScore >= bestScore)
        {
            bestScore = curScore;
            SetText(bestScoreText, ScoreText(bestScore));
            SetItem("bestScore", bestScore, 1);
            GooglePlayManager.instance?.UpdateLeaderboardScore(LeaderboardScore(bestScore));
        }
    }

    /// <summary>A score as the leaderboard takes it: truncated, and 2147483647 beyond the 32-bit range.</summary>
    public static int LeaderboardScore(float score) =>
        score >= 2147483648f ? int.MaxValue : score <= -2147483648f ? int.MinValue : (int)score;

    /// <summary>Starts fever time when the tension bar is full.</summary>
    public void CheckFeverTime()
    {
        float bar = tenstionSlider?.Value ?? 0;
        if (bar >= 1 && !feverTime)
        {
            feverTime = true;
            bonusScore = bonusScoreFeverTime;
            if (tenstionSlider != null) tenstionSlider.Value = 1;
            feverTimeLength = feverTimeLengthOriginal;
            PlaySound("BurstMode");
            Stats.FeverStarted();
        }
        if (feverTime && feverTimeLength <= 0)
        {
            feverTime = false;
            bonusScore = bonusScoreOriginal;
            PlaySound("TimeOut");
        }
    }

    /// <summary>The tension window, the tension bar's drain and the fever clock, once a frame.</summary>
    private void RunClocks()
    {
        float dt = World.Clock.DeltaTime;
        if (tensionCheckTime > 0) tensionCheckTime -= dt;
        else tensionCheckTime = 0;

        if (tenstionSlider != null)
        {
            float bar = tenstionSlider.Value;
            if (bar > 0)
            {
                tenstionSlider.Value = bar - (feverTime ? 0.001f : 0.0002f);
                tensionFlame?.SetActive(true);
            }
            else
            {
                tenstionSlider.Value = 0;
                tensionFlame?.SetActive(false);
            }
        }

        if (feverTimeLength > 0 && feverTime)
        {
            feverTimeEffect?.SetActive(true);
            // The frame around the screen is the part that flashes; reduce motion leaves it out.
            feverTimeEffect?.Find("Frame")?.SetActive(!PlayerOptions.ReduceMotion(World));
            bonusScore = bonusScoreFeverTime;
            feverTimeLength -= dt;
        }
        else if (feverTimeLength <= 0)
        {
            if (feverTime)
            {
                feverTimeEffect?.SetActive(false);
                feverTime = false;
                feverTimeLength = 0;
                bonusScore = bonusScoreOriginal;
            }
            else
            {
                feverTimeLength = 0;
            }
        }
    }

    /// <summary>A game-over check that came while the board could not be judged; it runs once the board can be.</summary>
    private bool overCheckDue;

    /// <summary>Declares the game over when no column can take the ready card. A board with a merge, cut, deal or
    /// discard under way, or one not on screen (behind the main menu), is judged once it is at rest and shown.</summary>
    public void checkOver()
    {
        if (isOver) return;
        if (!CanJudgeOver)
        {
            overCheckDue = true;
            return;
        }
        overCheckDue = false;
        // No ready card (0) is taken by a full column no more than any card it does not merge with.
        if (model.AnyTakes(ReadyCard?.myNum ?? 0)) return;
        isOver = true;
        PlaySound("Fail");
        // The daily game has no revive: it goes straight to its summary.
        if (daily != null) DailyOver();
        else ViewManager.Current?.popView(ViewTable.Revive, true, null);
    }

    /// <summary>Whether the board is settled and faces the player: a column that is still shrinking counts cards it
    /// will not keep, and a revive view over the main menu, under another pop-up or behind the shop or the level-up
    /// view would run its countdown unseen.</summary>
    private bool CanJudgeOver =>
        Node.ActiveInHierarchy && ViewManager.Current?.IsShown(ViewTable.Game) == true && BoardInFront() &&
        merges.Count == 0 && deal == null && waitingDeals.Count == 0 && pendingCuts.Count == 0 && discarding == null;

    private void RunDueOverCheck()
    {
        if (overCheckDue && !isOver && CanJudgeOver) checkOver();
    }

    /// <summary>The card in the ready slot, when there is one that is still in the pool.</summary>
    private Card? ReadyCard =>
        cardPoolCards.Count == 2 && cardPoolCards[1] is { IsDestroyed: false } node && node.GetComponent<Card>() is { isSeted: false } card
            ? card
            : null;

    /// <summary>The revive blast: the last three cards of every column go.</summary>
    public void BoomCard()
    {
        // Merges under way put their cards back first, so that the blast takes the cards the player sees.
        SettleMerges();
        PlaySound("BoomSound");
        isOver = false;
        ForgetUndo();
        steps.Clear();
        model.Revive(steps);
        foreach (var step in steps)
        {
            if (step is not ColumnCleared cleared) continue;
            var nodes = cardUIList[cleared.Column];
            for (int k = 0; k < cleared.Count && nodes.Count > 0; k++)
            {
                var node = nodes[^1];
                nodes.RemoveAt(nodes.Count - 1);
                EffectManager.Current?.ParticleShow(new System.Numerics.Vector3(node.Position, 0), "Boom");
                node.Destroy();
            }
            if (nodes.Count > 0) nodes[^1].Tag = TakesDrop;
            else cardSlotList[cleared.Column].Tag = TakesDrop;
        }
        // The blasted board is what the paid points bought: it is stored in the same frame.
        SaveGame();
    }

    /// <summary>Tool badges: the count while there is one, else the advert badge.</summary>
    public void updataVal()
    {
        ShowHintCount();
        for (int type = ChangeTool; type <= DiscardTool; type++)
        {
            // The daily game has no adverts and no shop: a spent tool shows its 0.
            tools[type].Label?.Node.SetActive(tools[type].Value >= 1 || daily != null);
            adSpriteList[type]?.SetActive(tools[type].Value < 1 && daily == null);
        }
    }
}
