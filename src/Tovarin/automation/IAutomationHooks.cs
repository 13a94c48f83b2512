namespace Tovarin.Automation;

// A component in the world that owns the pop-up stack (the view manager) implements this.
public interface IPopupSource { IReadOnlyList<string> PopupNames { get; } }

// The board (GameView) implements this; the dump writes "board" while such a live component exists.
public interface IBoardSource
{
    void WriteBoard(System.Text.Json.Utf8JsonWriter writer); // writes the whole "board" object value

    // Plans a `drop C`: where to press (the ready card) and where to release so that the dragged card ends over
    // column C's drop target; world coordinates (canvas units, y up). False with an error text when impossible.
    bool TryPlanDrop(int column, out System.Numerics.Vector2 press, out System.Numerics.Vector2 release, out string error);
}
