using System.Reflection;
using System.Runtime.InteropServices;

namespace Anvil.Raylib;

/// <summary>
/// The few OpenGL 1.0 stencil calls rlgl does not wrap. The stencil buffer lets a shape be clipped
/// to itself minus its holes without an off-screen pass, so translucent plates show the board through
/// their holes at no extra fill cost.
/// </summary>
internal static partial class GlStencil
{
    private const string Library = "anvil-opengl";
    private const uint StencilTest = 0x0B90, StencilBufferBit = 0x00000400, ColorBufferBit = 0x00004000, DepthBufferBit = 0x00000100;
    private const uint Keep = 0x1E00, Replace = 0x1E01, Always = 0x0207, Equal = 0x0202, NotEqual = 0x0205;

    static GlStencil() => NativeLibrary.SetDllImportResolver(typeof(GlStencil).Assembly, Resolve);

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library) return IntPtr.Zero;
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (var c in candidates)
            if (NativeLibrary.TryLoad(c, out var handle)) return handle;
        return IntPtr.Zero;
    }

    [LibraryImport(Library)] private static partial void glEnable(uint cap);
    [LibraryImport(Library)] private static partial void glDisable(uint cap);
    [LibraryImport(Library)] private static partial void glStencilFunc(uint func, int reference, uint mask);
    [LibraryImport(Library)] private static partial void glStencilOp(uint fail, uint zfail, uint zpass);
    [LibraryImport(Library)] private static partial void glStencilMask(uint mask);
    [LibraryImport(Library)] private static partial void glClearStencil(int s);
    [LibraryImport(Library)] private static partial void glClear(uint mask);
    [LibraryImport(Library)] private static unsafe partial void glGenRenderbuffers(int n, uint* ids);
    [LibraryImport(Library)] private static unsafe partial void glDeleteRenderbuffers(int n, uint* ids);
    [LibraryImport(Library)] private static partial void glBindRenderbuffer(uint target, uint id);
    [LibraryImport(Library)] private static partial void glRenderbufferStorage(uint target, uint format, int width, int height);

    [LibraryImport(Library)] private static partial void glBlitFramebuffer(int sx0, int sy0, int sx1, int sy1, int dx0, int dy0, int dx1, int dy1, uint mask, uint filter);

    private const uint Renderbuffer = 0x8D41, Depth24Stencil8 = 0x88F0, Rgb8 = 0x8051, Nearest = 0x2600;

    /// <summary>Copies the colour of the bound read framebuffer onto the bound draw framebuffer, pixel for pixel (no blending, no tests).</summary>
    public static void CopyColour(int width, int height) =>
        glBlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);

    /// <summary>
    /// A depth and stencil buffer for an off-screen target (rlgl makes depth-only ones); 0 where the GL
    /// library does not export the call (opengl32 on Windows).
    /// </summary>
    public static uint CreateStencilBuffer(int width, int height) => CreateRenderbuffer(Depth24Stencil8, width, height);

    /// <summary>
    /// An opaque colour buffer for an off-screen target. Like the window's it has no alpha, so blending
    /// into it gives the very values blending into the window does.
    /// </summary>
    public static uint CreateColourBuffer(int width, int height) => CreateRenderbuffer(Rgb8, width, height);

    private static unsafe uint CreateRenderbuffer(uint format, int width, int height)
    {
        try
        {
            uint id = 0;
            glGenRenderbuffers(1, &id);
            glBindRenderbuffer(Renderbuffer, id);
            glRenderbufferStorage(Renderbuffer, format, width, height);
            glBindRenderbuffer(Renderbuffer, 0);
            return id;
        }
        catch (EntryPointNotFoundException) { return 0; }
    }

    public static unsafe void DeleteRenderbuffer(uint id)
    {
        if (id != 0) glDeleteRenderbuffers(1, &id);
    }

    // The state last set, so a repeated request costs nothing: each change has to flush rlgl's batch.
    private enum Mode { Pass, Mark, Where, WhereNot, WhereNeither, PaintAndMark }

    /// <summary>
    /// Added to a value to mark a second area of the same shape: <see cref="WhereNeither"/> tells both
    /// apart from everything else in one test. Values themselves stay below it.
    /// </summary>
    public const int Second = 0x80;

    private static Mode mode;
    private static int reference;

    /// <summary>
    /// Starts a frame: colour cleared to <paramref name="background"/>, the stencil to zero and depth (never
    /// tested; clearing it too lets the driver fill whole tiles instead of keeping depth bits), test on.
    /// </summary>
    public static void BeginFrame(Raylib_cs.Color background)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Raylib_cs.Rlgl.ClearColor(background.R, background.G, background.B, background.A);
        glStencilMask(0xFF);
        glClearStencil(0);
        glClear(ColorBufferBit | StencilBufferBit | DepthBufferBit);
        glEnable(StencilTest);
        Set(Mode.Pass, 0, force: true);
    }

    /// <summary>Clears the stencil to zero (when its values run out).</summary>
    public static void Clear()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glStencilMask(0xFF);
        glClear(StencilBufferBit);
    }

    /// <summary>Following draws write <paramref name="value"/> into the stencil and no colour.</summary>
    public static void Mark(int value) => Set(Mode.Mark, value);

    /// <summary>Following draws paint colour only where the stencil holds <paramref name="value"/>.</summary>
    public static void Where(int value) => Set(Mode.Where, value);

    /// <summary>Following draws paint colour everywhere and write <paramref name="value"/> where they do.</summary>
    public static void PaintAndMark(int value) => Set(Mode.PaintAndMark, value);

    /// <summary>Following draws paint colour only where the stencil does not hold <paramref name="value"/>.</summary>
    public static void WhereNot(int value) => Set(Mode.WhereNot, value);

    /// <summary>Following draws paint colour only where the stencil holds neither <paramref name="value"/> nor <paramref name="value"/> + <see cref="Second"/>.</summary>
    public static void WhereNeither(int value) => Set(Mode.WhereNeither, value);

    /// <summary>Following draws paint everywhere.</summary>
    public static void Pass() => Set(Mode.Pass, 0);

    public static void EndFrame()
    {
        Pass();
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        glDisable(StencilTest);
    }

    private static void Set(Mode next, int value, bool force = false)
    {
        if (!force && next == mode && value == reference) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        bool colour = next != Mode.Mark;
        if (force || colour != (mode != Mode.Mark)) Raylib_cs.Rlgl.ColorMask(colour, colour, colour, colour);
        uint func = next switch { Mode.Where => Equal, Mode.WhereNot or Mode.WhereNeither => NotEqual, _ => Always };
        glStencilFunc(func, value, next == Mode.WhereNeither ? Second - 1u : 0xFF);
        glStencilOp(Keep, Keep, next is Mode.Mark or Mode.PaintAndMark ? Replace : Keep);
        mode = next;
        reference = value;
    }
}
