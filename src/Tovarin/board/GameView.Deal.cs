using System.Globalization;
using System.Numerics;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Tween;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Board;

// Dealing and card faces: the pool, making cards, their faces, removing cards after a delay.
public sealed partial class GameView
{
    /// <summary>A deal under way: the card coming in, the preview card moving up, and their tweens.</summary>
    private sealed class Deal
    {
        public required Node NewCard;
        public Node? Advancing;
        public int Target;
        public readonly List<TweenBase> Tweens = new(4);
    }

    private Deal? deal;

    /// <summary>Cards handed to <see cref="DestroyCard"/> that are not gone yet.</summary>
    private readonly List<Node> dying = new();

    /// <summary>The value of a newly dealt card: 2 to 64, or the wild card one time in a hundred.</summary>
    private int DrawValue() => BoardModel.DealValue(World.Random.Value());

    /// <summary>Deals asked for while a deal was under way (a drop in the opening deal of a game); each runs once the
    /// deal before it has ended, so that two cards never head for one slot.</summary>
    private readonly Queue<(Action<Node>? Cb, int Value)> waitingDeals = new();

    /// <summary>Deals one card: the preview card moves up to the ready slot and a new card flips into the free slot.</summary>
    public void PoolCard(Action<Node>? cb = null)
    {
        int value = NextDealValue();
        NoteDealt(value);
        PoolCard(cb, value);
    }

    private void PoolCard(Action<Node>? cb, int value)
    {
        if (deal != null)
        {
            waitingDeals.Enqueue((cb, value));
            return;
        }
        int target = 0;
        var preview = cardPoolCards[0];
        var ready = cardPoolCards[1];
        Node? advancing = null;
        if (preview is { IsDestroyed: false })
        {
            advancing = preview;
            var card = preview.GetComponent<Card>()!;
            card.isReady = false;
            preview.SetParent(cardPoolList[1], keepWorldPosition: false);
            preview.LocalPosition = new Vector2(-95, 0);
            var grow = preview.ScaleTo(Vector2.One, 0.3f);
            var up = World.Tweens.Sequence()
                .Append(preview.MoveLocalTo(Vector2.Zero, 0.3f))
                .AppendCallback(() =>
                {
                    cardPoolCards[1] = preview;
                    card.isReady = true;
                });
            deal = new Deal { NewCard = null!, Advancing = preview };
            deal.Tweens.Add(grow);
            deal.Tweens.Add(up);
        }
        else if (ready is not { IsDestroyed: false })
        {
            target = 1;
        }

        var node = ProduceCard(value);
        var newCard = node.GetComponent<Card>()!;
        node.SetParent(cardPoolList[target], keepWorldPosition: false);
        node.Scale = target == 0 ? new Vector2(0.8f) : Vector2.One;
        node.LocalPosition = new Vector2(-95, 0);
        node.SetActive(true);

        var flip = World.Tweens.Sequence()
            .Append(node.ScaleTo(new Vector2(0, 1), 0.3f))
            .AppendCallback(() => newCard.mask?.SetActive(false))
            .Append(node.ScaleTo(Vector2.One, 0.3f));
        var current = deal ?? new Deal { NewCard = node };
        current.NewCard = node;
        current.Target = target;
        current.Tweens.Add(flip);
        deal = current;
        var arrival = World.Tweens.Sequence()
            .Append(node.MoveLocalTo(Vector2.Zero, 0.3f))
            .AppendCallback(() =>
            {
                cardPoolCards[target] = node;
                if (deal == current) deal = null;
                if (target == 1) newCard.isReady = true;
                else SaveGame();
                cb?.Invoke(node);
                if (deal == null && waitingDeals.TryDequeue(out var next)) PoolCard(next.Cb, next.Value);
            });
        current.Tweens.Add(arrival);
    }

    /// <summary>Stops a deal of a game that is being cleared; its cards go at once.</summary>
    private void CancelDeal()
    {
        waitingDeals.Clear();
        var d = deal;
        if (d == null) return;
        deal = null;
        foreach (var t in d.Tweens) t.Kill();
        if (!d.NewCard.IsDestroyed) d.NewCard.Destroy();
        if (d.Advancing is { IsDestroyed: false }) d.Advancing.Destroy();
    }

    /// <summary>A new card node of value <paramref name="v"/>, hidden and not placed yet; its back covers the face.</summary>
    public Node ProduceCard(int v)
    {
        var node = cardPrefab != null ? cardPrefab.Build(World) : new Node(World, "Card");
        var card = node.GetComponent<Card>() ?? node.AddComponent<Card>();
        card.board = this;
        card.mask = node.Child("Mask");
        card.mySprite = node.GetComponent<Image>();
        card.myNum = v;
        if (card.mySprite != null) LoadCardSprite(v, card.mySprite);
        node.SetActive(false);
        return node;
    }

    /// <summary>Loads before the first drop what drops use: the board's sounds, the skin's faces and a dust and a merge
    /// effect kept to be shown, so that the first drops of a session read no file and build nothing.</summary>
    private void WarmUp()
    {
        if (ResManager.Current is not { } loader) return;
        // Only what is there: a request for a missing file would be logged.
        foreach (var clip in World.Resources.ClipNames("Sound"))
            loader.loadClip(clip["Sound/".Length..], static _ => { });
        WarmFaces();
        KeepEffect(cardDustEffect, shownDust);
        KeepEffect(mergeEffect, shownMerges);
        KeepEffect(mergeEffect, shownMerges);
    }

    /// <summary>Loads the faces of the board's skin that the game has.</summary>
    private void WarmFaces()
    {
        if (ResManager.Current is not { } loader) return;
        for (int v = 2; v <= BoardModel.Burst; v *= 2) WarmFace(loader, v);
        WarmFace(loader, WildCard);
    }

    private void WarmFace(ResManager loader, int v)
    {
        var name = FaceName(v);
        if (World.Resources.LoadSprite("Texture/" + name) != null) loader.loadSprite(name, static _ => { });
    }

    /// <summary>The face sprite's name: the wild card has one face for every skin.</summary>
    private string FaceName(int v)
    {
        // Made once per skin and value: cards are dealt and merged every drop.
        if (faceNames.TryGetValue((curSkinIdx, v), out var name)) return name;
        name = v == WildCard
            ? "GameSp/100-cardX"
            : "GameSp/" + curSkinIdx.ToString(CultureInfo.InvariantCulture) + "-card" + v.ToString(CultureInfo.InvariantCulture);
        faceNames[(curSkinIdx, v)] = name;
        return name;
    }

    private readonly Dictionary<(int Skin, int Value), string> faceNames = new();

    public void LoadCardSprite(int v, Image img)
    {
        var loader = ResManager.GetInstance;
        var name = FaceName(v);
        // A face loaded before goes on at once, as the loader's callback would put it on.
        if (loader.Loaded(name) is { } loaded) img.Sprite = loaded as Sprite;
        else LoadFace(loader, name, img);
    }

    // Apart, so that the closure is made only for a face still to load (one over a parameter is made on entry).
    private static void LoadFace(ResManager loader, string name, Image img) => loader.loadSprite(name, o => img.Sprite = o as Sprite);

    /// <summary>Removes a card after <paramref name="time"/> x 0.2 s with a "CutOff" burst (0 still waits a frame).</summary>
    public void DestroyCard(Node card, int time)
    {
        dying.Add(card);
        if (Delayed(() => RemoveNow(card), time * 0.2f) == null) RemoveNow(card);
    }

    private void RemoveNow(Node card)
    {
        dying.Remove(card);
        if (card.IsDestroyed) return;
        EffectManager.Current?.ParticleShow(new Vector3(card.Position, 0), "CutOff");
        card.Destroy();
    }

    /// <summary>The board's tasks stop while it is hidden; cards on their way out go at once then.</summary>
    private void FinishPendingRemovals()
    {
        if (dying.Count == 0) return;
        var cards = dying.ToArray();
        dying.Clear();
        foreach (var card in cards)
            if (!card.IsDestroyed) card.Destroy();
    }
}
