using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Board;

/// <summary>
/// The skins pop-up: one item per skin, made by copying the hidden item node, each with a preview, a lock or a
/// "new" mark and the mark of the skin in use. Picking an unlocked skin re-skins the board at once.
/// </summary>
public sealed class SkinsView : Component, IStepsEachFrame
{
    private static readonly InstanceSlot<SkinsView> Slot = new();

    public static SkinsView GetInstance => Slot.Live!;

    internal static SkinsView? Current => Slot.Live;

    /// <summary>The references of one item's copy.</summary>
    public sealed class Skin
    {
        public required Node main;
        public Image? mySprite;
        public Node? newSprite;
        public Node? lockSprite;
        public Node? select;
        public LocalizationText? desc;
    }

    public Text? unlockNum;
    public GridLayout? SkinsContent;
    public Node? SkinItem;
    public int[] skinsNew = new int[13];
    public int skinCount;
    public List<Skin?> skinsList = new();

    /// <summary>The default skin's item, first in the grid: the way back to the faces the game starts with.</summary>
    public Skin? defaultSkin;

    /// <summary>The default skin's number.</summary>
    public const int DefaultSkin = 100;

    /// <summary>Previews asked for and not yet in; the view stays unseen until there are none, so that every tile
    /// shows at once.</summary>
    private int previewsDue;

    private Group? veil;

    /// <summary>The tint of a locked skin's preview.</summary>
    public static readonly Color Dimmed = new(0.42f, 0.4f, 0.42f, 0.85f);

    private static int[] SkinsNeed => GameView.Current?.skinsNeed ?? GameView.SkinNeeds;

    private static int Level => GameView.Current?.levelNum[0] ?? 0;

    /// <summary>Runs the first time the view's node becomes active; the board exists by then.</summary>
    protected override void OnCreated()
    {
        Slot.Store(this);
        SkinsContent = Node.Find("Bg/Skins/Viewport/Content")?.GetComponent<GridLayout>();
        SkinItem = Node.Find("Bg/Skins/Viewport/Content/SkinItem");
        unlockNum = Node.Find("Bg/Unlock/Num")?.GetComponent<Text>();
        float width = World.Find("Canvas")?.Size.X ?? World.CanvasSize.X;
        if (SkinsContent != null) SkinsContent.Spacing = new Vector2((width - 180 - 390) * 0.5f, 10);
        if (GameView.Current is { } board) skinsNew = board.skinsNew;
        SkinItem?.SetActive(false);
        veil = Node.GetComponent<Group>() ?? Node.AddComponent<Group>();
    }

    /// <summary>Runs each time the view is shown (right after creation the first time).</summary>
    protected override void OnEnabled()
    {
        skinCount = 0;
        SetUnlocked(0);
        ShowDefault();
        if (skinsNew.Length > 0) showSkins();
        Reveal();
        ScrollToPicked();
    }

    /// <summary>Every frame: asks for the previews the new items need, then shows the view once they are in.</summary>
    protected override void OnUpdate()
    {
        AskForPreviews();
        Reveal();
    }

    /// <summary>Preview requests of new items, made here rather than where the items are made: the view is often
    /// made inside the loader's own callback, where the loader would serve them one a frame; asked for from the
    /// view's step, the idle loader serves them all at once.</summary>
    private readonly List<(string Name, Action<Sprite?> Done)> previewRequests = new();

    private void AskForPreviews()
    {
        if (previewRequests.Count == 0) return;
        var requests = previewRequests.ToArray();
        previewRequests.Clear();
        foreach (var (name, done) in requests) ResManager.GetInstance.loadSprite(name, o => done(o as Sprite));
    }

    /// <summary>Shows the view once every preview has arrived (at once when they were loaded before).</summary>
    private void Reveal()
    {
        if (veil == null) return;
        bool ready = previewsDue == 0;
        veil.Alpha = ready ? 1 : 0;
        veil.Interactable = ready;
    }

    /// <summary>The picked skin's row in the middle of the viewport (as far as the grid's ends allow).</summary>
    private void ScrollToPicked()
    {
        var scroll = Node.Find("Bg/Skins/Viewport")?.GetComponent<ScrollView>();
        int picked = GameView.Current?.curSkinIdx ?? DefaultSkin;
        var item = picked == DefaultSkin ? defaultSkin : Item(picked);
        if (scroll == null || SkinsContent == null || item == null) return;
        SkinsContent.Layout();
        float top = -item.main.AnchoredPosition.Y - item.main.SizeDelta.Y * (1 - item.main.Pivot.Y);
        scroll.ScrollTo(top + item.main.SizeDelta.Y / 2 - scroll.Node.Size.Y / 2);
    }

    /// <summary>The default skin's item, made first so that it leads the grid; always unlocked, never new.</summary>
    private void ShowDefault()
    {
        defaultSkin ??= MakeItem(DefaultSkin);
        if (defaultSkin == null) return;
        defaultSkin.main.SetAsFirstSibling();
        SkinItem?.SetAsFirstSibling();
        defaultSkin.select?.SetActive((GameView.Current?.curSkinIdx ?? DefaultSkin) == DefaultSkin);
        defaultSkin.lockSprite?.SetActive(false);
        defaultSkin.desc?.Node.SetActive(false);
        defaultSkin.newSprite?.SetActive(false);
        if (defaultSkin.mySprite != null) defaultSkin.mySprite.Color = Color.White;
        defaultSkin.main.SetActive(true);
    }

    /// <summary>Runs each time the view is hidden: the board's new-skin badge follows the marks.</summary>
    protected override void OnDisabled() => GameView.Current?.checkNewSkin();

    public void showSkins()
    {
        for (int i = 0; i < skinsNew.Length; i++) LoadSkinItem(i);
    }

    public void LoadSkinItem(int idx)
    {
        if (idx < 0 || idx >= skinsNew.Length) return;
        while (skinsList.Count <= idx) skinsList.Add(null);
        var skin = skinsList[idx] ??= MakeItem(idx);
        if (skin == null) return;

        skin.select?.SetActive(idx == (GameView.Current?.curSkinIdx ?? 100));
        if (Level < SkinsNeed[idx])
        {
            // The player sees what the level will bring: the skin's own face, dimmed under the lock.
            skin.lockSprite?.SetActive(true);
            skin.mySprite?.Node.SetActive(true);
            if (skin.mySprite != null) skin.mySprite.Color = Dimmed;
            skin.desc?.Node.SetActive(true);
        }
        else
        {
            skin.lockSprite?.SetActive(false);
            skin.mySprite?.Node.SetActive(true);
            if (skin.mySprite != null) skin.mySprite.Color = Color.White;
            skinCount += 1;
            SetUnlocked(skinCount);
            skin.desc?.Node.SetActive(false);
            skin.newSprite?.SetActive(skinsNew[idx] == 0);
        }
        skin.main.SetActive(true);
    }

    private Skin? MakeItem(int idx)
    {
        if (SkinItem == null || SkinsContent == null)
        {
            World.Log.Warning("SkinsView: no item template under Bg/Skins/Viewport/Content");
            return null;
        }
        var number = idx.ToString(CultureInfo.InvariantCulture);
        var main = SkinItem.Copy(SkinsContent.Node);
        main.Name = "Skin" + number;
        var skin = new Skin
        {
            main = main,
            desc = main.Child("Pros")?.GetComponent<LocalizationText>(),
            mySprite = main.Child("SkinImage")?.GetComponent<Image>(),
            select = main.Child("Select"),
            lockSprite = main.Child("LockSprite"),
            newSprite = main.Child("NewSprite"),
        };
        if (skin.desc != null && idx != DefaultSkin)
        {
            skin.desc.key = "Skin" + number;
            skin.desc.setValue();
        }
        // The skin's name under the preview, where the item has a place for it.
        if (main.Child("Name")?.GetComponent<LocalizationText>() is { } name)
        {
            name.key = "SkinName" + number;
            name.setValue();
        }
        if (skin.mySprite is { } image)
        {
            image.Sprite = null;
            image.Enabled = false;
            previewsDue++;
            previewRequests.Add(("GameSp/" + number + "-card16", sprite =>
            {
                previewsDue--;
                image.Sprite = sprite;
                image.Enabled = sprite != null;
            }));
        }
        var button = main.GetComponent<Button>() ?? main.AddComponent<Button>();
        button.AddListener(() => Pick(idx));
        return skin;
    }

    /// <summary>A click on item <paramref name="i"/>: an unlocked skin becomes the board's skin and loses its "new" mark.</summary>
    private void Pick(int i)
    {
        SoundManager.GetInstance.PlaySound("btnClick");
        if (i != DefaultSkin && Level < SkinsNeed[i]) return;
        var board = GameView.Current;
        int current = board?.curSkinIdx ?? DefaultSkin;
        if (current == DefaultSkin) defaultSkin?.select?.SetActive(false);
        else if (current >= 0 && current < skinsList.Count) skinsList[current]?.select?.SetActive(false);
        (i == DefaultSkin ? defaultSkin : skinsList[i])?.select?.SetActive(true);
        board?.LoadSkin(i);
        if (i == DefaultSkin) return;
        skinsNew[i] = 1;
        skinsList[i]?.newSprite?.SetActive(false);
        World.Settings.SetString("SkinNew", JsonSerializer.Serialize(skinsNew));
    }

    private void SetUnlocked(int count)
    {
        if (unlockNum != null)
            unlockNum.Content = count.ToString(CultureInfo.InvariantCulture) + "/" + skinsNew.Length.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>For tests and tools: item <paramref name="idx"/>, or null before the view first showed it.</summary>
    internal Skin? Item(int idx) => idx >= 0 && idx < skinsList.Count ? skinsList[idx] : null;
}
