/*
 * Checks the overlay through its label text, while the headless host steps frames of 1/60 second.
 * Start registers a scene whose builder is FramerateOverlay.EnsureCreated, loads it and sets the
 * flags that choose which parts the text holds. The text is built while frames run, so tests step
 * the host before reading it.
 */
using Anvil;

namespace Game.Tests.Presentation;

/// <summary>The frame-rate overlay: smoothing on real time, its texts, colours and the toggle key.</summary>
public sealed class FramerateOverlayTests : IDisposable
{
    private readonly GameTestHost game = new();

    public void Dispose() => game.Dispose();

    private EasyFramerateCounter Start(bool visible = true, bool pc = true, bool quality = true)
    {
        game.Host.Register("Overlay", _ => FramerateOverlay.EnsureCreated(game.Engine));
        game.Host.LoadScene("Overlay");
        var counter = game.Engine.FindObjectOfType<EasyFramerateCounter>()!;
        counter.visible = visible;
        counter.PcSpecs = pc;
        counter.QualitySpecs = quality;
        return counter;
    }

    private string Text(EasyFramerateCounter c) => c.FramerateCounterText!.Text;

    [Fact]
    public void With_no_device_text_the_first_frame_shows_600_and_the_rate_then_falls_toward_60()
    {
        var counter = Start(pc: false, quality: false);
        game.Host.Step();
        // The smoothed frame time starts at zero and moves a tenth of the way to the real one each
        // frame. After one frame it is 0.1/60 second, which reads as 600.
        Assert.Equal("FPS: <color=#37e801>600</color>", Text(counter));

        game.Host.Step();
        // The exact value is about 315.8, so the rate is cut to a whole number, not rounded.
        Assert.Equal("FPS: <color=#37e801>315</color>", Text(counter)); // 1 / (0.1/60 + 0.09/60)
        game.Host.Step(200);
        Assert.Equal("FPS: <color=#37e801>60</color>", Text(counter));
    }

    [Fact]
    public void A_paused_game_still_shows_the_real_frame_rate()
    {
        var counter = Start(pc: false, quality: false);
        // Scaled frame time is zero from here on, so a rate built on it could never settle at 60.
        game.Engine.Time.TimeScale = 0f;
        game.Host.Step(200);

        Assert.Equal("FPS: <color=#37e801>60</color>", Text(counter));
    }

    /// <summary>
    /// Both limits belong to the better colour: 45 is still green and 25 still yellow.
    /// </summary>
    [Theory]
    [InlineData(100, "<color=#37e801>")]
    [InlineData(45, "<color=#37e801>")]
    [InlineData(44, "<color=#e8da01>")]
    [InlineData(25, "<color=#e8da01>")]
    [InlineData(24, "<color=#e80101>")]
    [InlineData(0, "<color=#e80101>")]
    public void The_colour_turns_yellow_below_45_and_red_below_25(int fps, string tag) =>
        Assert.Equal(tag, EasyFramerateCounter.ColourTag(fps));

    [Fact]
    public void The_device_text_says_what_the_platform_knows_and_unknown_for_the_rest()
    {
        var app = game.Engine.App;
        app.ProcessorType = "Test CPU";
        app.ProcessorCount = 6;
        app.SystemMemoryMB = 8192;
        var counter = Start();
        game.Host.Step();

        // With no graphics device known, the Driver line is left out altogether instead of reading
        // unknown.
        Assert.Equal(
            "CPU: Test CPU 6 cores \nRAM: 8192 MB\nGPU: unknown VRAM :unknown" +
            "\n\nQuality Settings: unknown\nDisplay: 540 x 960 @ unknown\n\n" +
            "FPS: <color=#37e801>600</color>",
            Text(counter));
    }

    [Fact]
    public void F3_hides_the_overlay_and_shows_it_again_with_fresh_device_facts()
    {
        var counter = Start(visible: false);
        game.Host.Step();
        Assert.Equal("", Text(counter));

        // These facts change while the overlay is hidden, so showing it must read them again and
        // not reuse those from its creation.
        game.Engine.App.Graphics.DeviceName = "Test GPU";
        game.Engine.App.Graphics.DriverVersion = "4.6 Test";
        game.Engine.App.Graphics.MemoryMB = 2048;
        game.Engine.App.Graphics.RefreshRate = 144;
        game.Engine.Display.WindowSize = new System.Numerics.Vector2(1080, 1920);
        // The key has to work while the overlay is hidden: hiding empties the text but does not
        // stop the component.
        game.Host.PressKey(Key.F3);
        game.Host.Step(3);
        Assert.True(counter.visible);
        Assert.Contains("GPU: Test GPU VRAM :2048\nDriver: 4.6 Test", Text(counter));
        Assert.Contains("Display: 1080 x 1920 @ 144Hz", Text(counter));

        game.Host.PressKey(Key.F3);
        game.Host.Step(3);
        Assert.False(counter.visible);
        Assert.Equal("", Text(counter));
    }

    [Fact]
    public void The_overlay_outlives_scene_loads_and_is_made_once()
    {
        Start();
        // The second load runs the scene's builder again, so EnsureCreated must find the surviving
        // overlay and not add another.
        game.Host.LoadScene("Overlay");
        game.Host.Step();

        var all = new List<EasyFramerateCounter>();
        game.Engine.FindObjectsOfType(all);
        Assert.Single(all);
    }
}
