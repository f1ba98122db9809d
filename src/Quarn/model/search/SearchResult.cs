namespace Quarn.Model.Search;

/// <summary>The outcome of one search.</summary>
/// <param name="Cell">The chosen cell, row by row; −1 when there was no move.</param>
/// <param name="Stack">The index of the chosen stack in the mover's hand.</param>
/// <param name="Value">
/// The mover's lead the search expects: the final lead when <paramref name="Exact"/>, or only its
/// sign (1 a win, 0 a draw, −1 a loss) when the solve asked for the outcome alone.
/// </param>
/// <param name="Depth">Plies of the deepest finished iteration.</param>
/// <param name="Exact">The search saw every line to the full board.</param>
/// <param name="Nodes">Positions visited.</param>
public readonly record struct SearchResult(int Cell, int Stack, int Value, int Depth, bool Exact, long Nodes);
