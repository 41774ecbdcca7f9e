/*
 * Loads puzzle levels, both shipped ones and ones written as JSON, and inspects the board that
 * results: counts, links between screws, holes and joints, physics layers, badges and lock tabs.
 * Each test starts its own PuzzleGame and reads the finished board without playing it. The last
 * test feeds in broken references and expects the loader to skip just those, log them and still
 * start the game.
 */
using System.Numerics;
using Anvil;
using Zarvek;

public class LevelLoaderTests
{
    [Fact]
    public void A_shipped_level_builds_the_board_pieces_with_their_marks_layers_and_joints()
    {
        using var game = PuzzleGame.Catalogue(3);
        var board = game.Board;

        Assert.Equal(new Vector3(0.8f), board.Transform.LocalScale);
        Assert.Equal(0.1f, board.Transform.Position.Y, 4);
        Assert.Equal(6, board.boardScrewHoles.Count);
        Assert.Equal(2, board.plates.Count);
        Assert.Equal(3, board.screws.Count);

        // Screw 1 passes through both plates and holds each with its own joint.
        var shared = board.screws[1];
        Assert.Same(board.boardScrewHoles[1], shared.BoardScrewHole);
        Assert.False(board.boardScrewHoles[1].CanPin);
        // The order matters: the holes follow the plates from the lower to the upper one.
        Assert.Equal([board.plates[0].listScrewHole[1], board.plates[1].listScrewHole[0]], shared.PlateScrewHoles);
        // The link must hold both ways, since the screw lists its holes and each hole names its
        // screw.
        foreach (var hole in shared.PlateScrewHoles) Assert.Same(shared, hole!.currentScrew);
        Assert.Equal(2, shared.HingeJoints.Count);
        Assert.All(shared.HingeJoints, j => Assert.True(j.IsConnected));
        // A hole without a screw accepts one, unlike hole 1 above.
        Assert.True(board.boardScrewHoles[3].CanPin);

        Assert.Equal(6, PhysicsLayers.NameToLayer("Hole"));
        Assert.Equal(15, PhysicsLayers.NameToLayer("InputPlayer"));
        // Ties the depth numbers 1 to 8 to the layer names, so that renaming or moving a layer
        // shows up here.
        for (int d = 1; d <= 8; d++) Assert.Equal(PuzzleLayers.PlateLayer(d), PhysicsLayers.NameToLayer("ScrewLayer" + d));
        // The screw mask must cover exactly the eight plate layers; a missing one would leave the
        // plates at that depth out of queries made with it.
        Assert.Equal(PhysicsLayers.GetMask("ScrewLayer1", "ScrewLayer2", "ScrewLayer3", "ScrewLayer4", "ScrewLayer5", "ScrewLayer6", "ScrewLayer7", "ScrewLayer8"),
            Config.Screw.ScrewLayerMask);

        Assert.Equal(PhysicsLayers.NameToLayer("ScrewLayer1"), board.plates[0].SceneObject.Layer);
        Assert.Equal(PhysicsLayers.NameToLayer("ScrewLayer2"), board.plates[1].SceneObject.Layer);
        // Plates at different depths slide past each other, while plates on the same layer
        // collide.
        Assert.True(PhysicsLayers.GetIgnoreLayerCollision(board.plates[0].SceneObject.Layer, board.plates[1].SceneObject.Layer));
        Assert.False(PhysicsLayers.GetIgnoreLayerCollision(board.plates[0].SceneObject.Layer, board.plates[0].SceneObject.Layer));

        // Holes and screws are triggers and so push nothing; the plate bodies below are the solid
        // colliders.
        Assert.All(board.boardScrewHoles, h => Assert.True(h.GetComponent<Collider2D>()!.IsTrigger));
        Assert.All(board.plates, p => Assert.All(p.listScrewHole, h => Assert.True(h.GetComponent<Collider2D>()!.IsTrigger)));
        Assert.All(board.screws, s => Assert.True(s.circleCollider2D!.IsTrigger));
        Assert.All(board.screws, s => Assert.Equal(15, s.circleCollider2D!.SceneObject.Layer));
        Assert.All(board.plates, p => Assert.False(p.collider!.IsTrigger));
        Assert.All(board.plates, p => Assert.Equal(0.75f, p.rigidbody2D!.GravityScale));
    }

    [Fact]
    public void Holes_carry_the_ad_badge_first_and_the_lock_badge_second_shown_by_their_locks()
    {
        using var game = PuzzleGame.FromJson(PinFixture.Json);
        var ad = game.Hole(PinFixture.AdHoleA);
        // The child order is a rule of the board: the ad badge is child 0 and the lock badge child
        // 1, so code that finds a badge by its index depends on it.
        Assert.Same(ad.adIcon, ad.Transform.GetChild(0).SceneObject);
        Assert.Same(ad.lockObj, ad.Transform.GetChild(1).SceneObject);
        Assert.True(ad.adIcon!.ActiveSelf);
        Assert.False(ad.lockObj!.ActiveSelf);
        Assert.True(game.Hole(8).lockObj!.ActiveSelf);
        Assert.False(game.Hole(PinFixture.FreeHole).adIcon!.ActiveSelf);
        // Plate holes keep one size whatever the plate's own scale.
        Assert.Equal(PlateScrewHole.HoleSize, game.Board.plates[0].listScrewHole[0].Transform.LossyScale / game.Board.plateLayer1!.LossyScale);
    }

    // Crowded levels put a screw right under a locked hole: the tab hangs on a free side instead.
    [Theory]
    [InlineData(4)]
    [InlineData(46)]
    [InlineData(77)]
    // Hard 28's lock sits in the top row between free holes over a screw: only over the rim is nothing hidden.
    [InlineData(-28)]
    public void A_lock_tab_covers_no_neighbouring_screw_or_hole_and_its_ring_stays_on_its_own_hole(int level)
    {
        // A negative number selects a hard level, so -28 loads hard level 28.
        using var game = level > 0 ? PuzzleGame.Catalogue(level) : PuzzleGame.Hard(-level);
        var holes = game.Board.boardScrewHoles;
        // Counts the tabs examined, so a level without any fails at the end instead of passing
        // unchecked.
        int shown = 0;
        foreach (var hole in holes)
        {
            var tab = hole.lockObj!;
            if (!tab.ActiveSelf) continue;
            shown++;
            var ring = tab.Transform.Find("LockRing")!;
            Assert.True(Vector3.Distance(ring.Position, hole.Transform.Position) < 1e-4f, $"{hole.SceneObject.Name}: the ring left its hole");
            // Half the tab's size in world units: its own size times the hole's world scale,
            // halved.
            var half = tab.GetComponent<ShapeRenderer>()!.Size * hole.Transform.LossyScale.X / 2;
            var centre = new Vector2(tab.Transform.Position.X, tab.Transform.Position.Y);
            foreach (var other in holes)
            {
                if (other == hole) continue;
                var p = new Vector2(other.Transform.Position.X, other.Transform.Position.Y);
                // Clamping the other hole's centre to the tab's rectangle gives the tab's nearest
                // point. With the tab centred on (0, 0), half size (1, 0.5) and a hole at (3, 0),
                // that point is (1, 0) and the distance 2. A centre under the tab gives 0 and
                // fails.
                var nearest = Vector2.Clamp(p, centre - half, centre + half);
                Assert.True(Vector2.Distance(nearest, p) >= LockTabPlacement.NeighbourRadius, $"level {level}: the tab of {hole.SceneObject.Name} covers {other.SceneObject.Name}");
            }
        }
        Assert.True(shown > 0, $"level {level} shows no lock tab");
    }

    [Fact]
    public void A_piece_that_does_not_fit_logs_one_line_naming_it_and_the_rest_loads()
    {
        // Screw 1 names hole 99 where there are three holes, so it cannot be built. Screw 2 names
        // one plate hole that does not exist and one that does, so it can be built with the second
        // alone.
        const string json = """
        {
          "holes": [ { "pos": [-1.5, 0] }, { "pos": [1.5, 0] }, { "pos": [0, 3] } ],
          "plates": [ { "layer": 1, "pos": [0, 0], "size": [4.2, 1.2], "holes": [[-1.5, 0], [1.5, 0]] } ],
          "screws": [
            { "hole": 0, "through": [[0, 0]] },
            { "hole": 99, "through": [[0, 1]] },
            { "hole": 1, "through": [[0, 7], [0, 1]] }
          ]
        }
        """;
        using var game = PuzzleGame.FromJson(json);

        // Keeps just the loader's own messages, so other errors do not disturb the count of one
        // line per bad reference.
        var errors = game.Game.Lines(LogLevel.Error).FindAll(l => l.StartsWith("Level '", StringComparison.Ordinal));
        Assert.Equal(2, errors.Count);
        Assert.Contains("Level 'ScrewNewLevelPrefab/Level 1': screw 1 sits in hole 99", errors[0]);
        Assert.Contains("screw 2 passes through plate 0 hole 7", errors[1]);
        Assert.Equal(2, game.Board.screws.Count);
        // The dropped screw leaves no gap: screw 2 of the JSON is entry 1 of the board's list.
        Assert.Same(game.Board.plates[0].listScrewHole[1], Assert.Single(game.Board.screws[1].PlateScrewHoles));
        Assert.Equal(TypeManager.GameState.Playing, game.State);
    }
}
