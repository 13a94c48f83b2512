using System.Text.Json;

namespace Tovarin.Board;

// Card skins: the per-skin marks, the chosen skin and the new-skin badge.
public sealed partial class GameView
{
    public void initSkins()
    {
        var text = World.Settings.GetString("SkinNew", "0");
        var marks = new int[13];
        if (text == "0")
        {
            World.Settings.SetString("SkinNew", JsonSerializer.Serialize(marks));
        }
        else
        {
            try
            {
                using var doc = JsonDocument.Parse(text);
                int i = 0;
                foreach (var v in doc.RootElement.EnumerateArray())
                {
                    if (i >= marks.Length) break;
                    marks[i++] = v.TryGetInt32(out int m) ? m : 0;
                }
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                World.Log.Warning("SkinNew is not a list of marks: " + e.Message);
            }
        }
        skinsNew = marks;
        // A chosen skin this game does not have (a settings file from elsewhere) would leave the cards faceless.
        if (curSkinIdx != 100 && (curSkinIdx < 0 || curSkinIdx >= skinsNeed.Length))
        {
            World.Log.Warning("skinidx " + curSkinIdx + " is not a skin; the default skin is used");
            curSkinIdx = 100;
        }
    }

    /// <summary>Makes <paramref name="idx"/> the board's skin and re-faces every card on it.</summary>
    public void LoadSkin(int idx)
    {
        World.Settings.SetInt("skinidx", idx);
        curSkinIdx = idx;
        WarmFaces();
        foreach (var column in cardUIList)
            foreach (var node in column)
                if (node.GetComponent<Card>() is { mySprite: { } img } card) LoadCardSprite(card.myNum, img);
        foreach (var node in cardPoolCards)
            if (node is { IsDestroyed: false } && node.GetComponent<Card>() is { mySprite: { } img } card) LoadCardSprite(card.myNum, img);
    }

    /// <summary>Shows the new-skin badge while an unlocked skin (0 to 11) has never been picked.</summary>
    public void checkNewSkin()
    {
        bool on = false;
        for (int i = 0; ; i++)
        {
            if (i >= skinsNeed.Length - 1 || levelNum[0] < skinsNeed[i]) break;
            if (skinsNew[i] == 0)
            {
                on = true;
                break;
            }
        }
        skinsSprite?.SetActive(on);
        lightList[2]?.SetActive(on);
    }
}
