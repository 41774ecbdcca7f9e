namespace Anvil;

/// <summary>
/// An orthographic camera: it looks at its object's position and shows <see cref="OrthographicSize"/>
/// world units above and below the centre of the screen.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(0.16f, 0.18f, 0.22f);

    /// <summary>The enabled camera on an object tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            var engine = Engine.Current;
            if (engine is null) return null;
            Camera? first = null;
            foreach (var c in engine.CameraList)
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c.SceneObject.Tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>World units per screen unit.</summary>
    public float WorldPerScreenUnit => OrthographicSize * 2f / Engine.Display.Height;

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var d = Engine.Display;
        float k = WorldPerScreenUnit;
        var c = Transform.Position;
        return new Vector2(c.X + (screen.X - d.Width / 2f) * k, c.Y - (screen.Y - d.Height / 2f) * k);
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var d = Engine.Display;
        float k = WorldPerScreenUnit;
        var c = Transform.Position;
        return new Vector2(d.Width / 2f + (world.X - c.X) / k, d.Height / 2f - (world.Y - c.Y) / k);
    }

    protected internal override void Awake() => Engine.CameraList.Add(this);

    protected internal override void OnDestroy() => Engine.CameraList.Remove(this);
}
