/*
 * Exercises the pool of blast effects, which keeps handed-out objects in activeBombs and returned
 * ones in deactiveBombs. GetBomb takes from the returned list before it makes a new object, and
 * ReturnBomb switches an object off and moves it back, at once or after a delay. The lists are
 * compared in order, because that order decides which object is reused next.
 */
using Anvil;

namespace Game.Tests.Bombs;

/// <summary>The blast-effect pool: it grows only when every object is out and hands back the oldest returned first.</summary>
public sealed class BombStorageTests : IDisposable
{
    private readonly PowerUpGame game = PowerUpGame.Start();

    public void Dispose() => game.Dispose();

    private BombStorage Storage => BombStorage.Instance!;

    [Fact]
    public void Three_from_an_empty_pool_are_made_and_a_returned_one_is_handed_out_again()
    {
        var first = Storage.GetBomb()!;
        var second = Storage.GetBomb()!;
        var third = Storage.GetBomb()!;
        // Made objects hang under the storage, so its child count tells how many were created.
        Assert.Equal(3, Storage.Transform.ChildCount);
        Assert.Equal([first, second, third], Storage.activeBombs);
        Assert.All(Storage.activeBombs, b => Assert.True(b.ActiveSelf));

        Assert.Same(second, Storage.ReturnBomb(second));
        Assert.False(second.ActiveSelf);
        Assert.Equal([first, third], Storage.activeBombs);
        Assert.Equal([second], Storage.deactiveBombs);

        Assert.Same(second, Storage.GetBomb());
        // Still three children: the returned object was reused and no fourth was made.
        Assert.Equal(3, Storage.Transform.ChildCount);
        Assert.True(second.ActiveSelf);
        Assert.Empty(Storage.deactiveBombs);
    }

    [Fact]
    public void Reuse_takes_the_oldest_returned_object_first()
    {
        var a = Storage.GetBomb()!;
        var b = Storage.GetBomb()!;
        // The second object goes back first and so must come out first, although it was made
        // later.
        Storage.ReturnBomb(b);
        Storage.ReturnBomb(a);
        Assert.Same(b, Storage.GetBomb());
        Assert.Same(a, Storage.GetBomb());
    }

    [Fact]
    public void A_delayed_return_waits_in_scaled_time()
    {
        var bomb = Storage.GetBomb()!;
        Storage.ReturnBomb(bomb, 1f);

        game.Host.StepSeconds(0.5f);
        // Half of the one-second delay has passed; with time stopped, two more real seconds must
        // not use up the rest.
        game.Engine.Time.TimeScale = 0f;
        game.Host.StepSeconds(2f);
        Assert.True(bomb.ActiveSelf);
        Assert.Contains(bomb, Storage.activeBombs);

        game.Engine.Time.TimeScale = 1f;
        // Scaled time now adds up to 1.1 seconds, just past the delay.
        game.Host.StepSeconds(0.6f);
        Assert.False(bomb.ActiveSelf);
        Assert.Equal([bomb], Storage.deactiveBombs);
    }

    [Fact]
    public void An_object_that_was_not_out_is_still_taken_in()
    {
        var bomb = Storage.GetBomb()!;
        Storage.ReturnBomb(bomb);
        // The object is no longer in activeBombs, yet it is queued a second time.
        Storage.ReturnBomb(bomb);
        Assert.Equal([bomb, bomb], Storage.deactiveBombs);
        Assert.Empty(Storage.activeBombs);
    }
}
