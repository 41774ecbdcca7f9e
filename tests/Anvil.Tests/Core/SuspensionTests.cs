/*
 * Checks what a suspended engine still runs and who may receive input meanwhile. Game counts its
 * call-ins and scheduled calls, so a test can compare the counts before and after a suspension.
 * Suspend takes an owner, and optionally a canvas that keeps getting taps and a callback that gets
 * the frame time; only that owner can resume. The first test covers time and scheduling, the
 * second covers taps.
 */
using System.Collections;
using System.Numerics;
using Anvil;

namespace Anvil.Tests.Core;

public class SuspensionTests
{
    private sealed class Game : Component
    {
        public int Updates, LateUpdates, Fixed, ScaledCalls, RealCalls, PointerDowns;
        public readonly List<string> Marks = new();

        public void Scaled() => ScaledCalls++;
        public void Real() => RealCalls++;

        /// <summary>
        /// Passes the given object straight to the scheduler, so one routine body serves for each
        /// kind of wait; a null wait means the next frame.
        /// </summary>
        public IEnumerator Wait(object wait, string mark)
        {
            yield return wait;
            Marks.Add(mark);
        }

        protected internal override void Update()
        {
            Updates++;
            if (Engine.Input.GetPointerDown()) PointerDowns++;
        }

        protected internal override void LateUpdate() => LateUpdates++;
        protected internal override void FixedUpdate() => Fixed++;
    }

    private static Button AddButton(SceneObject parent, Rect area)
    {
        var obj = new SceneObject(parent.Engine, "Button", parent.Transform);
        obj.AddComponent<UiRect>().SetRect(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(area.X, area.Y), new Vector2(area.Width, area.Height));
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    [Fact]
    public void While_suspended_only_real_time_runs_and_the_overlay_is_updated()
    {
        using var host = TestScene.Start();
        var engine = host.Engine;
        var game = new SceneObject("game").AddComponent<Game>();
        host.Step();
        var owner = new object();
        float overlaySeconds = 0;

        game.Invoke(game.Scaled, 0.1f);
        game.InvokeRealtime(game.Real, 0.1f);
        game.StartRoutine(game.Wait(new WaitForSeconds(0.1f), "scaled"));
        game.StartRoutine(game.Wait(new WaitForSecondsRealtime(0.1f), "real"));
        game.StartRoutine(game.Wait(null!, "frame"));
        game.StartRoutine(game.Wait(WaitForEndOfFrame.Instance, "end"));
        Assert.True(engine.Suspension.Suspend(owner, null, dt => overlaySeconds += dt));
        // Sampled after Suspend, so any later change is the work of a suspended frame.
        int updates = game.Updates, lates = game.LateUpdates, fixedSteps = game.Fixed;
        double scaled = engine.Time.ScaledSeconds, real = engine.Time.RealSeconds;

        host.StepSeconds(0.5f);

        Assert.Equal((updates, lates, fixedSteps), (game.Updates, game.LateUpdates, game.Fixed));
        Assert.Equal(scaled, engine.Time.ScaledSeconds);
        Assert.Equal(0f, engine.Time.DeltaTime);
        Assert.True(engine.Time.RealSeconds - real > 0.49);
        Assert.Equal(0.5f, overlaySeconds, 2);
        Assert.Equal((0, 1), (game.ScaledCalls, game.RealCalls));
        // The frame and end-of-frame waits stay pending as well, although frames are being
        // stepped: they count the game's frames, not the host's.
        Assert.Equal(["real"], game.Marks);

        // While one owner holds the suspension, a second Suspend is refused, and so is a Resume by
        // anyone else.
        Assert.False(engine.Suspension.Suspend(new object()));
        Assert.False(engine.Suspension.Resume(new object()));
        Assert.True(engine.Suspension.Resume(owner));
        host.StepSeconds(0.2f);

        Assert.Equal(1, game.ScaledCalls);
        // Scaled time stood still, so the scaled wait still has its full 0.1 s to go. The frame
        // wait ends in the first resumed frame, the end wait at the close of that frame, and the
        // scaled one several frames later.
        Assert.Equal(["real", "frame", "end", "scaled"], game.Marks);
        Assert.True(game.Updates > updates && game.Fixed > fixedSteps);
    }

    [Fact]
    public void While_suspended_taps_reach_only_the_overlay_canvas_and_the_closing_tap_not_the_game()
    {
        using var host = TestScene.Start();
        var engine = host.Engine;
        var game = new SceneObject("game").AddComponent<Game>();
        var hudObj = new SceneObject("hud");
        hudObj.AddComponent<Canvas>();
        int hudClicks = 0;
        // Covers the point of every tap in this test, including the one that closes the overlay,
        // so a leaked tap would show up in hudClicks.
        AddButton(hudObj, new Rect(0, 0, 1080, 1920)).OnClick.AddListener(() => hudClicks++);
        var overlayObj = new SceneObject("overlay");
        var overlay = overlayObj.AddComponent<Canvas>();
        overlay.SortOrder = -10; // below the HUD: only the suspension lets it take the tap
        var owner = new object();
        AddButton(overlayObj, new Rect(100, 100, 200, 200)).OnClick.AddListener(() => engine.Suspension.Resume(owner));
        host.Step();
        engine.Suspension.Suspend(owner, overlay);

        // Lies outside the overlay button, which spans 100 to 300 on both axes, so it must hit
        // nothing and leave the suspension in place.
        host.Tap(new Vector2(500, 1000));
        host.Step(3);
        Assert.Equal((0, 0), (hudClicks, game.PointerDowns));
        Assert.False(engine.Input.GetPointerDown());
        Assert.True(engine.Suspension.IsSuspended);

        // Press and release get a frame each. The button's click resumes the engine, and the same
        // tap must not then pass to the HUD or the game.
        host.SetPointer(true, new Vector2(150, 150));
        host.Step();
        host.SetPointer(false, new Vector2(150, 150));
        host.Step();
        Assert.False(engine.Suspension.IsSuspended);
        Assert.False(engine.Input.Suspended);

        host.Tap(new Vector2(500, 1000));
        host.Step(3);
        // Exactly one of each: had the closing tap leaked through, the counts would include it and
        // reach two.
        Assert.Equal((1, 1), (hudClicks, game.PointerDowns));
    }
}
