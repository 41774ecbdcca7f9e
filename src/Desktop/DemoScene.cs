/*
 * Builds the demo's camera, board, plates and screws in code; Register hands Build to the engine
 * under Name. ScrewPositions ties the parts together: the screws, the plate holes and the board
 * holes beneath them all take their places from it. Plate ends by passing its filled-in renderer
 * to DemoPhysics, and Screw adds a DemoScrew, which handles the clicks. Drawing order rests on the
 * sorting layers: -1 for the board, 0 for the plates and 1 for the screws.
 */
using Anvil;

namespace Zarvek.Desktop;

/// <summary>
/// The "Demo" scene: a wooden board with translucent plates hanging on brass screws. Clicking a
/// screw takes it out; a plate left on one screw swings about it, a plate on none falls.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    private static readonly Color BoardWood = Color.FromBytes(196, 142, 88);
    private static readonly Color BoardRim = Color.FromBytes(132, 86, 46);
    /// <summary>
    /// The fourth byte is alpha: at 70 of 255 the wood shows through the lines.
    /// </summary>
    private static readonly Color Grain = Color.FromBytes(120, 76, 40, 70);
    private static readonly Color BoardHole = Color.FromBytes(70, 44, 24);
    private static readonly Color Brass = Color.FromBytes(226, 178, 74);
    private static readonly Color BrassRim = Color.FromBytes(150, 108, 34);

    /// <summary>The screws of a freshly built scene, in world units: where the tests click.</summary>
    public static readonly Vector2[] ScrewPositions =
    [
        new(-2.4f, 3.6f), new(2.4f, 3.6f),
        new(-2.3f, 1.2f), new(-2.3f, -2.6f),
        new(1.9f, 0.9f),
        new(-1.2f, -4.4f), new(2.2f, -4.4f),
    ];

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        // DemoScrew turns a click into a world position through Camera.Main and ignores clicks
        // while that is null, so the screws need a main camera.
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.BackgroundColor = Color.FromBytes(38, 44, 58);

        BuildBoard();
        var s = ScrewPositions;
        // The plates pick their screws by index, so reordering ScrewPositions moves holes to other
        // plates: 0 and 1 hold blue, 2 and 3 green, 4 orange alone, 5 and 6 purple.
        Plate("Plate Blue", 1, Color.FromBytes(64, 132, 230, 175), ShapePatterns.DiagonalStripes, new(0, 3.6f),
            ShapeKind.RoundedBox, new(6.2f, 1.3f), [s[0], s[1]]);
        Plate("Plate Green", 2, Color.FromBytes(70, 190, 110, 175), ShapePatterns.Dots, new(-2.3f, -0.7f),
            ShapeKind.RoundedBox, new(1.3f, 5.0f), [s[2], s[3]]);
        // For a circle the size is the radius, not the width, as Plate copies size.X into Radius.
        // Its one screw sits 0.9 above the centre, so the plate starts out hanging straight down.
        Plate("Plate Orange", 3, Color.FromBytes(245, 146, 52, 180), ShapePatterns.CrossHatch, new(1.9f, 0.0f),
            ShapeKind.Circle, new(1.55f, 1.55f), [s[4]]);
        Plate("Plate Purple", 4, Color.FromBytes(160, 96, 220, 175), ShapePatterns.HorizontalStripes, new(0.5f, -4.4f),
            ShapeKind.Polygon, Vector2.Zero, [s[5], s[6]]);
        for (int i = 0; i < s.Length; i++) Screw(i, s[i]);
    }

    private static void BuildBoard()
    {
        var board = new SceneObject("Board");
        var wood = board.AddComponent<ShapeRenderer>();
        wood.Shape = ShapeKind.RoundedBox;
        wood.Size = new Vector2(8.2f, 12.6f);
        wood.CornerRadius = 0.45f;
        wood.FillColor = BoardWood;
        wood.OutlineColor = BoardRim;
        wood.OutlineWidth = 0.16f;
        wood.ShadowOffset = new Vector2(0.12f, -0.18f);
        wood.SortingLayer = -1;

        // Grain: a few soft, slightly wavy lines across the board.
        for (int i = 0; i < 9; i++)
        {
            var grain = new SceneObject("Grain " + i, board.Transform);
            var line = grain.AddComponent<LineRenderer>();
            line.SortingLayer = -1;
            line.SortingOrder = 1;
            line.Width = 0.05f;
            line.Color = Grain;
            // Lines are 1.4 apart plus a shift of 0, 0.17 or 0.34 that breaks the even spacing.
            // They run from y = -5.6 to 5.94, inside the board's half height of 6.3.
            float y = -5.6f + i * 1.4f + (i % 3) * 0.17f;
            for (int k = 0; k <= 16; k++)
            {
                // Seventeen points make 16 segments from x = -3.85 to 3.85, short of the board's
                // edges at 4.1. The i * 2.1 phase below keeps neighbouring waves from lining up.
                float x = -3.85f + k * 7.7f / 16;
                line.Points.Add(new Vector2(x, y + 0.09f * MathF.Sin(x * 1.3f + i * 2.1f)));
            }
        }

        foreach (var p in ScrewPositions) BoardHoleAt(board, p);
        // Spare holes a screw could go into.
        BoardHoleAt(board, new Vector2(0, -1.6f));
        BoardHoleAt(board, new Vector2(-0.2f, 5.3f));
    }

    private static void BoardHoleAt(SceneObject board, Vector2 p)
    {
        var hole = new SceneObject("Board Hole", board.Transform);
        hole.Transform.Position = new Vector3(p, 0);
        var r = hole.AddComponent<ShapeRenderer>();
        r.Shape = ShapeKind.Circle;
        // Same radius and outline width as a screw head, so a screw in place covers its hole
        // exactly.
        r.Radius = 0.3f;
        r.FillColor = BoardHole;
        r.OutlineColor = BoardRim;
        r.OutlineWidth = 0.06f;
        r.SortingLayer = -1;
        r.SortingOrder = 2;
    }

    private static void Plate(string name, int layer, Color color, int pattern, Vector2 position,
        ShapeKind shape, Vector2 size, Vector2[] screws)
    {
        var plate = new SceneObject(name);
        plate.Transform.Position = new Vector3(position, 0);
        var r = plate.AddComponent<ShapeRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.Radius = size.X;
        // Half the shorter side rounds the ends fully: 6.2 by 1.3 gives 0.65. The polygon passes a
        // zero size and takes its outline from Points instead.
        r.CornerRadius = MathF.Min(size.X, size.Y) * 0.5f;
        if (shape == ShapeKind.Polygon)
        {
            // A boomerang: concave, to show polygons of any shape.
            r.Points.AddRange([new(-2.6f, 0.55f), new(-1.2f, -0.75f), new(2.4f, -0.75f), new(2.6f, 0.65f), new(1.5f, 0.65f), new(1.0f, -0.05f), new(-1.0f, -0.05f), new(-2.0f, 0.95f)]);
        }
        // Lower layers are drawn darker so the top plate stands out.
        float shade = 0.78f + 0.055f * layer;
        r.FillColor = new Color(color.R * shade, color.G * shade, color.B * shade, color.A);
        r.OutlineColor = new Color(color.R * 0.55f, color.G * 0.55f, color.B * 0.55f, 0.95f);
        r.OutlineWidth = 0.11f;
        r.Pattern = pattern;
        r.ShadowOffset = new Vector2(0.07f, -0.1f);
        r.SortingLayer = 0;
        // Steps of ten leave free orders between one plate and the next.
        r.SortingOrder = layer * 10;
        // Holes are offsets from the plate's centre: blue's screw at (-2.4, 3.6) becomes (-2.4,
        // 0). Plain subtraction is enough because the plate is built unrotated. The 0.36 exceeds
        // the screw head's 0.3, leaving a thin gap around it.
        foreach (var s in screws) r.Holes.Add(new Vector3(s - position, 0.36f));
        // Comes last because the physics is handed the renderer, which by now has its shape and
        // holes.
        DemoPhysics.MakePlate(plate, r, layer);
    }

    private static void Screw(int index, Vector2 position)
    {
        var screw = new SceneObject("Screw " + (index + 1));
        screw.Transform.Position = new Vector3(position, 0);
        var head = screw.AddComponent<ShapeRenderer>();
        head.Shape = ShapeKind.Circle;
        head.Radius = 0.3f;
        head.FillColor = Brass;
        head.OutlineColor = BrassRim;
        head.OutlineWidth = 0.06f;
        head.ShadowOffset = new Vector2(0.06f, -0.09f);
        head.SortingLayer = 1;

        var slot = new SceneObject("Slot", screw.Transform);
        // Multiplication and remainder run left to right before the sum, so index 2 gives 94 % 90
        // = 4, then 39 degrees. The angles look random but are the same on every build.
        slot.Transform.LocalEulerAngles = new Vector3(0, 0, 35 + index * 47 % 90);
        var cut = slot.AddComponent<ShapeRenderer>();
        cut.Shape = ShapeKind.RoundedBox;
        cut.Size = new Vector2(0.38f, 0.075f);
        cut.CornerRadius = 0.03f;
        cut.FillColor = Color.FromBytes(96, 66, 18);
        cut.SortingLayer = 1;
        cut.SortingOrder = 1;

        var shine = new SceneObject("Shine", screw.Transform);
        shine.Transform.LocalPosition = new Vector3(-0.1f, 0.11f, 0);
        var glint = shine.AddComponent<ShapeRenderer>();
        glint.Shape = ShapeKind.Circle;
        glint.Radius = 0.06f;
        glint.FillColor = new Color(1, 0.97f, 0.85f, 0.55f);
        glint.SortingLayer = 1;
        glint.SortingOrder = 2;

        // DemoScrew multiplies this by 1.4 for its click test, so a 0.3 head accepts clicks up to
        // 0.42 from its centre.
        screw.AddComponent<DemoScrew>().Radius = head.Radius;
    }
}
