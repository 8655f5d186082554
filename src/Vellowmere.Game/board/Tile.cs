namespace Vellowmere.Game.Board;

/// <summary>One cell value: column, row and the piece in it. Equal when all three are.</summary>
public readonly record struct Tile(int x, int y, Fruit? fruit);
