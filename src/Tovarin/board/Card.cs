using System.Numerics;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Ui;
using Tovarin.Shell;

namespace Tovarin.Board;

/// <summary>
/// One card: its value, what it lies on, and the drag of the ready card. A press that begins on the card arms it;
/// the next pointer-down frame while it is the ready card starts the drag; the release hands it to the board.
/// </summary>
public sealed class Card : Component, IPointerHandler, IStepsEachFrame
{
    /// <summary>The card back ("Mask"), shown until the card has been turned over.</summary>
    public Node? mask;
    /// <summary>The card's own image, which shows the face.</summary>
    public Image? mySprite;
    public int myNum;
    /// <summary>What the card lies on: the previous card of its column, or the column's base node.</summary>
    public Node? pro;
    public bool isReady;
    public bool isMoving;
    public bool isCanMove;
    public bool merging;
    public bool isSeted;
    /// <summary>The board that made the card.</summary>
    public GameView? board;

    private Vector3 canvas = new(World.CanvasSize, 0);

    private GameView? Board => Statics.IsLive(board) ? board : null;

    public void Seted(bool seted) => isSeted = seted;

    public void SetCanMove(bool isCan) => isCanMove = isCan;

    /// <summary>Runs before the card's first every-frame step; the canvas exists by then.</summary>
    protected override void OnFirstFrame()
    {
        var canvasNode = World.Find("Canvas");
        if (canvasNode != null) canvas = new Vector3(canvasNode.Size, 0);
        button = Node.GetComponent<Button>();
        if (button != null) button.Focusable = false;
        button?.AddListener(() => Board?.cutOff(this));
    }

    private Button? button;

    // Pointer events are dispatched before the every-frame steps, so a press on the card arms it in time for the
    // same frame's drag check.
    void IPointerHandler.OnPointerDown(Vector2 position) => isCanMove = true;

    protected override void OnUpdate()
    {
        // The hand shows over the card the player can drag now, and over every card while the cut waits for one.
        if (button != null)
        {
            button.ShowsHand = (isReady && !isSeted) || Board is { onCuting: true };
            // The keyboard reaches a card only to pick the one to cut; the ready card has its own keys.
            button.Focusable = isSeted && Board is { onCuting: true };
        }
        if (isSeted || !isCanMove)
        {
            isMoving = false;
            return;
        }
        var input = World.Input;
        if (input.PointerDown)
        {
            if (!isReady) return;
            isMoving = true;
            return;
        }
        if (input.PointerHeld)
        {
            if (!isMoving) return;
            if (Board is not { } live) return;
            // Viewport coordinates of the pointer, scaled to the canvas.
            var p = input.PointerPosition;
            float u = p.X / World.CanvasSize.X, v = p.Y / World.CanvasSize.Y;
            live.cardMoving(Node, new Vector3(u * canvas.X, v * canvas.Y, 0));
            return;
        }
        if (input.PointerUp && isMoving)
        {
            isCanMove = false;
            Board?.MoveOver(this);
            isMoving = false;
        }
    }

    protected override void OnOverlapBegan(Node other) => Board?.CollisionEnter(other, Node);

    protected override void OnOverlapEnded(Node other) => Board?.CollisionExit(other);
}
