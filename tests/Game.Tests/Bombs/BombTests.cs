/*
 * Tests when a bomb explodes and what its blast does to plates and screws. The lab cases place
 * plates and a bomb by hand at chosen distances, then step a few frames so that physics reports
 * the contact. The last case drops a bomb through the power-up onto the fixture board and follows
 * the whole chain from explosion to freed screws and a falling plate. Two signs are read
 * throughout: a blasted plate's collider turns into a trigger, and each explosion takes one effect
 * from the pool.
 */
using System.Numerics;
using Anvil;
using Zarvek;

namespace Game.Tests.Bombs;

/// <summary>
/// Bombs on their own, away from the fixture board: small static plates and a weightless bomb with a
/// trigger of its own, so each contact and circle query is exactly the one the case needs.
/// </summary>
public sealed class BombTests : IDisposable
{
    /// <summary>
    /// Puts the lab pieces 20 units to the side, so the board's own plates do not take part in
    /// contacts or blasts.
    /// </summary>
    private const float X = 20f;

    private readonly PowerUpGame game = PowerUpGame.Start();

    public void Dispose() => game.Dispose();

    private Plate LabPlate(string name, float x, float width, Transform? parent = null)
    {
        var obj = new SceneObject(game.Engine, name, parent);
        obj.Transform.Position = new Vector3(x, 0f, 0f);
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(width, 0.5f);
        return obj.AddComponent<Plate>();
    }

    /// <summary>
    /// Passing a plate's transform as parent makes that plate the bomb's owner. The trigger radius
    /// of 0.2 decides what sets the bomb off, and blastRadius what the explosion can reach.
    /// </summary>
    private Bomb LabBomb(float x, Transform? parent = null, float blastRadius = 1f)
    {
        var obj = new SceneObject(game.Engine, "LabBomb", parent);
        obj.Transform.Position = new Vector3(x, 0f, 0f);
        obj.AddComponent<Rigidbody2D>().GravityScale = 0f;
        var trigger = obj.AddComponent<CircleCollider2D>();
        trigger.Radius = 0.2f;
        trigger.IsTrigger = true;
        var bomb = obj.AddComponent<Bomb>();
        bomb.distanExplodeBoom = blastRadius;
        return bomb;
    }

    private static bool Blasted(Plate plate) => plate.collider!.IsTrigger;

    /// <summary>Blast effects out of the pool: one per explosion, for a second.</summary>
    private static int Blasts => BombStorage.Instance!.activeBombs.Count;

    [Fact]
    public void A_bomb_touching_A_blasts_B_when_B_comes_first_in_the_circle_query()
    {
        // B spans 20.65 to 21.15, outside the bomb's trigger, which ends at 20.2, but inside the
        // blast radius of 1. A spans 19.5 to 19.9 and overlaps the trigger, so A sets the bomb
        // off. B is created first so that the circle query finds it first, and just that one plate
        // is blasted.
        var b = LabPlate("B", X + 0.9f, 0.5f);
        var a = LabPlate("A", X - 0.3f, 0.4f);
        var bomb = LabBomb(X);

        game.Host.Step(3);

        Assert.True(Blasted(b));
        Assert.False(Blasted(a));
        Assert.False(bomb.SceneObject.ActiveSelf);
        Assert.Equal(1, Blasts);
    }

    [Fact]
    public void A_bomb_touched_by_its_own_plate_does_nothing()
    {
        // The owner spans 19.5 to 20.5 and covers the whole trigger, so contact is certain and
        // only ownership keeps the bomb quiet.
        var owner = LabPlate("Owner", X, 1f);
        var bomb = LabBomb(X, owner.Transform);
        var away = LabPlate("Away", X + 5f, 0.5f);

        game.Host.Step(3);

        Assert.Same(owner, bomb.PlateOwner);
        Assert.True(bomb.SceneObject.ActiveSelf);
        Assert.False(Blasted(owner));
        Assert.False(Blasted(away));
        Assert.Equal(0, Blasts);
    }

    [Fact]
    public void A_bomb_whose_blast_reaches_only_its_own_plate_blasts_nothing_and_still_explodes()
    {
        var owner = LabPlate("Owner", X, 1f);
        // Touches the bomb's trigger at its edge, beyond the tiny blast radius.
        var touched = LabPlate("Touched", X + 0.3f, 0.3f);
        // The touched plate starts at 20.15, within the trigger's edge at 20.2 but beyond the
        // blast, which ends at 20.05. The circle query can therefore find the owner alone, which
        // is spared.
        var bomb = LabBomb(X, owner.Transform, blastRadius: 0.05f);

        game.Host.Step(3);

        Assert.False(Blasted(owner));
        Assert.False(Blasted(touched));
        Assert.False(bomb.SceneObject.ActiveSelf);
        Assert.Equal(1, Blasts);
    }

    [Fact]
    public void A_bomb_ignores_what_is_not_a_plate()
    {
        var wall = new SceneObject(game.Engine, "Wall");
        wall.Transform.Position = new Vector3(X + 0.2f, 0f, 0f);
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.3f);
        // The wall starts at 20.05 and so overlaps the trigger; the bomb stays because the wall
        // carries no Plate.
        var bomb = LabBomb(X);

        game.Host.Step(3);

        Assert.True(bomb.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_blasted_plate_without_holes_only_spins_ten_turns_and_becomes_a_trigger()
    {
        var plate = LabPlate("Bare", X, 1f);
        plate.GetBomb();
        Assert.True(Blasted(plate));

        game.Host.StepSeconds(0.25f);
        Assert.NotEqual(0f, plate.Transform.Rotation);
        // This is 9.75 seconds after the blast, when the last turn is still under way and the
        // angle is not yet back at zero.
        game.Host.StepSeconds(9.5f);
        float late = plate.Transform.Rotation;
        Assert.NotEqual(0f, late);
        // At 10.25 seconds the spin is over, so another half second must leave the angle
        // unchanged.
        game.Host.StepSeconds(0.5f);
        float done = plate.Transform.Rotation;
        game.Host.StepSeconds(0.5f);
        Assert.Equal(done, plate.Transform.Rotation);
        Assert.True(Blasted(plate));
    }

    [Fact]
    public void A_dropped_bomb_blasts_the_plate_it_falls_on_which_loses_its_screws_and_falls()
    {
        var p = game.Plate(PowerUpGame.PlateP);
        var q = game.Plate(PowerUpGame.PlateQ);
        var screws = (game.Screw(0), game.Screw(1));
        game.PowerUps.AddBombs();
        var bomb = game.PowerUps.bombPos!.GetChild(0).SceneObject;

        // An exploding bomb switches itself off, which marks the moment of the blast; it has 180
        // steps to fall that far.
        Assert.True(game.Host.StepUntil(() => !bomb.ActiveSelf, 180));

        Assert.True(Blasted(p));
        Assert.False(Blasted(q));
        // The board holes are free as soon as the bomb explodes, before the screws themselves are
        // hidden.
        Assert.True(game.Board.boardScrewHoles[0].CanPin);
        Assert.True(game.Board.boardScrewHoles[1].CanPin);
        Assert.All(screws.Item1.HingeJoints, j => Assert.False(j.IsAlive()));
        var storage = BombStorage.Instance!;
        Assert.Single(storage.activeBombs);
        Assert.True(storage.activeBombs[0].GetComponent<ParticleBurst>()!.LiveCount > 0);

        // Long enough for both delays: the effect goes back to the pool after a second, and the
        // freed screws are hidden sooner.
        game.Host.StepSeconds(1.1f);
        Assert.Empty(storage.activeBombs);
        Assert.Single(storage.deactiveBombs);
        Assert.False(screws.Item1.SceneObject.ActiveSelf);
        Assert.False(screws.Item2.SceneObject.ActiveSelf);

        // With no screws left the plate falls until it is taken off the board's list, while plate
        // Q keeps its screw and stays.
        Assert.True(game.Host.StepUntil(() => !game.Board.plates.Contains(p), 300));
        Assert.Contains(q, game.Board.plates);
        Assert.All(game.Screw(2).HingeJoints, j => Assert.True(j.IsAlive()));
        Assert.False(game.Board.boardScrewHoles[2].CanPin);
    }
}
