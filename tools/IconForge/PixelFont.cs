/*
 * Turns a word into a signed distance function that Canvas.Paint can fill like any other shape.
 * Text looks up each letter's rows in the glyph table, places a rounded box for every '#' and
 * joins the boxes with Shapes.Union. The layout is worked out once, when Text is called; the
 * returned function only measures distances.
 */
using System.Numerics;

namespace IconForge;

/// <summary>A blocky 5x7 capital font of our own, drawn as rounded cells, for the words on the icons.</summary>
public static class PixelFont
{
    /// <summary>
    /// These must agree with the glyph strings: a shorter row or a missing one throws while a text
    /// is being laid out, and anything beyond them is ignored.
    /// </summary>
    private const int Columns = 5;
    private const int Rows = 7;

    /// <summary>
    /// Rows run from top to bottom, as the canvas's y does. Keys are capitals because Text
    /// upper-cases before looking up. The space has an entry with no '#', so it takes up a letter's
    /// width but adds no box.
    /// </summary>
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['A'] = [".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['B'] = ["####.", "#...#", "#...#", "####.", "#...#", "#...#", "####."],
        ['C'] = [".####", "#....", "#....", "#....", "#....", "#....", ".####"],
        ['D'] = ["####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####."],
        ['E'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#####"],
        ['F'] = ["#####", "#....", "#....", "####.", "#....", "#....", "#...."],
        ['G'] = [".####", "#....", "#....", "#.###", "#...#", "#...#", ".###."],
        ['H'] = ["#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#"],
        ['I'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####"],
        ['J'] = ["..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.."],
        ['K'] = ["#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#"],
        ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
        ['M'] = ["#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#"],
        ['N'] = ["#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#"],
        ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['P'] = ["####.", "#...#", "#...#", "####.", "#....", "#....", "#...."],
        ['Q'] = [".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#"],
        ['R'] = ["####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#"],
        ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
        ['T'] = ["#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.."],
        ['U'] = ["#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
        ['V'] = ["#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.."],
        ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#"],
        ['X'] = ["#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#"],
        ['Y'] = ["#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.."],
        ['Z'] = ["#####", "....#", "...#.", "..#..", ".#...", "#....", "#####"],
        [' '] = [".....", ".....", ".....", ".....", ".....", ".....", "....."],
    };

    /// <summary>
    /// The shape of <paramref name="text"/> (capitals and spaces) centred on <paramref name="centre"/>,
    /// each cell <paramref name="cell"/> pixels wide, one empty cell between letters.
    /// </summary>
    public static Func<Vector2, float> Text(string text, Vector2 centre, float cell)
    {
        var boxes = new List<Func<Vector2, float>>();
        // Each letter takes six cells, less the gap after the last: three letters at cell 4 give
        // (3 * 6 - 1) * 4 = 68 pixels. An empty text yields no boxes, and the union then paints
        // nothing.
        float width = (text.Length * (Columns + 1) - 1) * cell;
        var origin = centre - new Vector2(width, Rows * cell) / 2;
        for (int i = 0; i < text.Length; i++)
        {
            // An unsupported character, such as a digit, fails here during layout, before any
            // pixel is painted.
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var rows))
                throw new ArgumentException($"The icon font has no '{text[i]}'.", nameof(text));
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Columns; c++)
                    if (rows[r][c] == '#')
                    {
                        // The half cell aims at the middle: letter 1, column 2 at cell 4 lies (6 +
                        // 2 + 0.5) * 4 = 34 pixels right of the origin. Boxes are 1.24 cells wide,
                        // so neighbours overlap by 0.24 while facing strokes of two letters stay
                        // 0.76 of a cell apart.
                        var middle = origin + new Vector2((i * (Columns + 1) + c + 0.5f) * cell, (r + 0.5f) * cell);
                        // Cells overlap a little so that neighbours join into strokes.
                        boxes.Add(Shapes.RoundedBox(middle, new Vector2(cell * 0.62f), cell * 0.2f));
                    }
        }
        return Shapes.Union([.. boxes]);
    }
}
