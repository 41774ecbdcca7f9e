/*
 * Tests how the analytics component's dependency check relates to the collection switch, first on
 * its own and then in the puzzle scene. The check finishes on a worker thread in real time, which
 * stepping the engine does not advance, so tests poll CollectionEnabled with a 10 s limit. Tests
 * that wait for it switch collection off first, since that makes the change back to on the visible
 * sign that the check has ended. Events depend only on the switch, not on whether the check is
 * done.
 */
using Anvil;

namespace Game.Tests.Analytics;

/// <summary>The analytics component's start-up: a dependency check that ends on a worker thread and switches collection on.</summary>
public sealed class DependencyCheckTests : IDisposable
{
    private readonly AnalyticsTestGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>Adds the component, waits (in real time) for the check to switch collection on, then runs a frame.</summary>
    private void StartAnalyticsAndWait()
    {
        new SceneObject(game.Engine, "Analytics").AddComponent<FirebaseAnalytics>();
        // Collection must be off beforehand, or this returns at once without waiting for the
        // check. The frame that follows lets the engine deal with what the worker left behind.
        Assert.True(SpinWait.SpinUntil(() => game.Service.CollectionEnabled, TimeSpan.FromSeconds(10)));
        game.Game.Host.Step();
    }

    [Theory]
    [InlineData(AnalyticsDependencyStatus.Available, null)]
    [InlineData(AnalyticsDependencyStatus.UnavailableMissing, "Could not resolve all Firebase dependencies: UnavailableMissing")]
    [InlineData(AnalyticsDependencyStatus.UnavailableUpdating, "Could not resolve all Firebase dependencies: UnavailableUpdating")]
    public void The_check_switches_collection_on_whatever_it_reports_and_logs_a_failure_by_name(AnalyticsDependencyStatus status, string? error)
    {
        game.Service.SetCollectionEnabled(false);
        game.Service.DependencyCheckResult = status;
        game.Service.DependencyCheckLatency = TimeSpan.FromMilliseconds(20);

        StartAnalyticsAndWait();
        game.Game.Host.Step(3);

        // Collection is on by now for an unavailable status too; the status decides only whether
        // an error is logged.
        Assert.Equal(error is null ? [] : [error], game.Lines(LogLevel.Error));
        FirebaseAnalytics.Event("main_menu_started", "main_menu_started", "started");
        Assert.Single(game.Records);
    }

    [Fact]
    public void Events_are_not_held_back_while_the_check_is_still_running()
    {
        // Far longer than the test runs, so the event is certainly sent before the check ends.
        // Collection is left at its default, which is on.
        game.Service.DependencyCheckLatency = TimeSpan.FromSeconds(30);
        new SceneObject(game.Engine, "Analytics").AddComponent<FirebaseAnalytics>();

        FirebaseAnalytics.Event("main_menu_started", "main_menu_started", "started");

        Assert.Equal("main_menu_started", Assert.Single(game.Records).Event);
    }

    [Fact]
    public void While_collection_is_off_events_are_dropped_and_the_user_property_is_still_set()
    {
        game.Service.SetCollectionEnabled(false);

        FirebaseAnalytics.Event("Level_7_Mode_0", "Level_7_Mode_0", "started");

        Assert.Empty(game.Records);
        // Only the write to the file depends on the switch; the property is set either way.
        Assert.Equal("started", game.Service.UserProperty("Level_7_Mode_0"));
    }
}

/// <summary>The running game prepares analytics itself, once, however often the puzzle scene loads.</summary>
public sealed class AnalyticsInTheGameTests
{
    [Fact]
    public void The_puzzle_scene_starts_the_dependency_check_once_and_keeps_it_across_reloads()
    {
        using var game = new GameTestHost();
        var analytics = AnalyticsService.For(game.Engine);
        // Switched off before the scene loads, so the final wait can succeed only through the
        // check that the scene itself started.
        analytics.SetCollectionEnabled(false);
        game.LoadGamePlay();
        var first = game.Engine.FindObjectOfType<FirebaseAnalytics>();
        Assert.NotNull(first);

        game.Engine.Scenes.Reload();
        game.Host.Step(2);

        var all = new List<FirebaseAnalytics>();
        game.Engine.FindObjectsOfType(all);
        // The same object, and only one: the reload neither destroys the component nor adds a
        // second.
        Assert.Same(first, Assert.Single(all));
        Assert.True(SpinWait.SpinUntil(() => analytics.CollectionEnabled, TimeSpan.FromSeconds(10)));
    }
}
