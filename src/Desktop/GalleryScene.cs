/*
 * Lays out fixed samples of the engine's drawing, with no game logic behind them. Build makes two
 * groups: UI elements, which Box places under one canvas in canvas units, and world objects placed
 * directly in front of the camera. Everything is set up once in Build; only the burst needs a
 * later step, which PlayOnStart takes when the scene starts.
 */
using Anvil;

namespace Zarvek.Desktop;

/// <summary>
/// The "Gallery" scene: one of every kind of drawing (UI text with colour tags, images with each fill
/// method, world text, a line, a particle burst, a sprite whose file is missing), for looking at the
/// backend and for its window tests.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        camera.BackgroundColor = Color.FromBytes(30, 34, 44);

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<UiRect>();
        var canvas = canvasObject.AddComponent<Canvas>();

        var title = Box(canvas, "Title", 90, 60, 900, 140).SceneObject.AddComponent<TextLabel>();
        // The colour tag covers a single word, so one label shows both tagged text and its own
        // Color.
        title.Text = "Zarvek <color=#FFC857>drawing</color> gallery";
        title.FontSize = 84;
        title.Color = Color.White;

        // The two arrays run in parallel and the loop count is fixed at 3, so a new fill method
        // needs an entry in both, a higher count and a word in the caption.
        float[] fills = [0.7f, 0.45f, 0.6f];
        FillMethod[] methods = [FillMethod.Radial360, FillMethod.Horizontal, FillMethod.Vertical];
        for (int i = 0; i < 3; i++)
        {
            var back = Box(canvas, "Slot " + i, 120 + i * 300, 1500, 240, 240).SceneObject.AddComponent<Image>();
            back.Color = Color.FromBytes(60, 66, 82);
            back.CornerRadius = 30;
            // Inset by 20 on each side of its slot (140 against 120, 200 against 240), so the slot
            // stays visible as a frame around the part-filled image.
            var fill = Box(canvas, "Fill " + i, 140 + i * 300, 1520, 200, 200).SceneObject.AddComponent<Image>();
            fill.Color = Color.FromBytes(90, 200, 140);
            fill.FillMethod = methods[i];
            fill.FillAmount = fills[i];
        }
        var caption = Box(canvas, "Caption", 90, 1780, 900, 80).SceneObject.AddComponent<TextLabel>();
        caption.Text = "radial · horizontal · vertical";
        caption.FontSize = 48;
        caption.Color = Color.FromBytes(200, 204, 214);

        var missing = new SceneObject("Missing Sprite");
        missing.Transform.Position = new Vector3(-2.5f, 2.5f, 0);
        var sprite = missing.AddComponent<SpriteRenderer>();
        // Names no real asset on purpose: adding one at this path would end the missing-file
        // sample.
        sprite.Sprite = "Sprites/NoSuchSprite";
        sprite.Size = new Vector2(2, 2);

        var zigzag = new SceneObject("Line").AddComponent<LineRenderer>();
        zigzag.Width = 0.12f;
        zigzag.Color = Color.FromBytes(255, 200, 87);
        // Nine points from x = -3.5 to 3.5; even ones lie at y = -1.4 and odd ones at -0.6, so the
        // line starts and ends low.
        for (int i = 0; i <= 8; i++) zigzag.Points.Add(new Vector2(-3.5f + i * 0.875f, (i % 2 == 0 ? -0.4f : 0.4f) - 1f));

        var words = new SceneObject("World Text");
        words.Transform.Position = new Vector3(1.8f, 2.5f, 0);
        words.Transform.LocalEulerAngles = new Vector3(0, 0, 12);
        var text = words.AddComponent<TextRenderer>();
        text.Text = "world text";
        // World text is sized in world units, hence 0.6 here against 84 for the title on the
        // canvas.
        text.FontSize = 0.6f;
        text.Color = Color.FromBytes(120, 180, 255);

        var burst = new SceneObject("Burst");
        burst.Transform.Position = new Vector3(0, -3.5f, 0);
        var particles = burst.AddComponent<ParticleBurst>();
        particles.Count = 40;
        particles.Gravity = 1f;
        particles.Lifetime = 3f;
        particles.StartColor = Color.FromBytes(255, 120, 90);
        // Alpha 0 at the end, against an opaque start, lets the particles fade out instead of
        // vanishing.
        particles.EndColor = Color.FromBytes(255, 220, 120, 0);
        burst.AddComponent<PlayOnStart>();
    }

    private static UiRect Box(Component parent, string name, float x, float y, float w, float h)
    {
        var obj = new SceneObject(name, parent.Transform);
        // The first three vectors are zero for each box, so boxes differ only in offset and size.
        return obj.AddComponent<UiRect>().SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
    }

    /// <summary>Plays the object's particle burst when the scene starts.</summary>
    public sealed class PlayOnStart : Component
    {
        /// <summary>
        /// Looks up the burst on its own object; without one, the null check makes this do nothing.
        /// </summary>
        protected override void Start() => GetComponent<ParticleBurst>()?.Play();
    }
}
