namespace Tovarin.Board;

/// <summary>What a step of the <see cref="BoardModel"/> did, in the order the screen plays it.</summary>
public abstract record BoardEvent;

/// <summary>A card came to rest on top of a column, holding <paramref name="Value"/>.</summary>
public sealed record CardPlaced(int Column, int Index, int Value) : BoardEvent;

/// <summary>The pair at <paramref name="Index"/> and the card above it became one card of <paramref name="Value"/> at
/// <paramref name="Index"/> (a burst leaves the board instead); <paramref name="Times"/> counts the chain's merges.</summary>
public sealed record CardsMerged(int Column, int Index, int Value, int Times, bool Burst) : BoardEvent;

/// <summary>A wild card that became the head card of its column took the value it counts as there.</summary>
public sealed record WildSettled(int Column) : BoardEvent;

/// <summary>A card was cut out of its column.</summary>
public sealed record CardCut(int Column, int Index, int Value) : BoardEvent;

/// <summary>A new card came into the pool.</summary>
public sealed record CardDealt(int Value) : BoardEvent;

/// <summary>The ready card was thrown away.</summary>
public sealed record CardDiscarded(int Value) : BoardEvent;

/// <summary>The ready card turned wild.</summary>
public sealed record CardChanged(int From) : BoardEvent;

/// <summary>A revive took <paramref name="Count"/> cards off the top of a column.</summary>
public sealed record ColumnCleared(int Column, int Count) : BoardEvent;
