using System.Globalization;
using System.Text;
using Anvil;

namespace Zarvek.Desktop;

/// <summary>Diagnostic: every live scene object's path, activity and pose, one per line, exact to the bit (for replay checks).</summary>
public static class StateDump
{
    public static string Describe(Engine engine)
    {
        var sb = new StringBuilder();
        sb.Append("frame ").Append(engine.Time.FrameCount).Append('\n');
        foreach (var root in engine.Scenes.Active.Roots) Append(sb, root, "");
        foreach (var root in engine.Scenes.Persistent.Roots) Append(sb, root, "");
        return sb.ToString();
    }

    /// <summary>Writes the dump atomically.</summary>
    /// <exception cref="IOException">The file could not be written.</exception>
    public static void Write(Engine engine, string path) => AtomicFile.WriteAllText(path, Describe(engine));

    private static void Append(StringBuilder sb, SceneObject obj, string parent)
    {
        if (obj.IsDestroyed) return;
        string path = parent.Length == 0 ? obj.Name : parent + "/" + obj.Name;
        var p = obj.Transform.Position;
        sb.Append(path).Append(obj.ActiveInHierarchy ? " on " : " off ")
          .Append(p.X.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
          .Append(p.Y.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
          .Append(obj.Transform.Rotation.ToString("R", CultureInfo.InvariantCulture)).Append('\n');
        for (int i = 0; i < obj.Transform.ChildCount; i++) Append(sb, obj.Transform.GetChild(i).SceneObject, path);
    }
}
