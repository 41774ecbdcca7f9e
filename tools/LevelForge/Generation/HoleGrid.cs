using System.Numerics;

namespace LevelForge.Generation;

/// <summary>The board's possible hole places: a grid centred on the board, rows counted upwards.</summary>
public sealed class HoleGrid
{
    public HoleGrid(int columns, int rows, float spacing)
    {
        Columns = columns;
        Rows = rows;
        Spacing = spacing;
    }

    public int Columns { get; }

    public int Rows { get; }

    public float Spacing { get; }

    public int Count => Columns * Rows;

    /// <summary>The index of a grid point, or -1 off the grid.</summary>
    public int Index(int column, int row) => column < 0 || row < 0 || column >= Columns || row >= Rows ? -1 : row * Columns + column;

    public Vector2 Point(int index)
    {
        int column = index % Columns, row = index / Columns;
        return new Vector2((column - (Columns - 1) / 2f) * Spacing, (row - (Rows - 1) / 2f) * Spacing);
    }

    public int Row(int index) => index / Columns;
}
