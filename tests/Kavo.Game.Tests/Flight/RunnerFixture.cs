/*
 * Builds a small world in which the level runner can be driven without physics. The constructor
 * prepares the level templates and registers the ship template; a test then picks a pack through
 * World.UsePack and calls Start, which creates the runner and lets it build levels. ClimbOut moves
 * the recording body past the current level's top to complete it, and Built lists what stands
 * under the root. Runner is null until Start has run, so Ship, Built and ClimbOut depend on that
 * call.
 */
using System.Numerics;
using Kavo.Engine;
using Kavo.Game;

namespace Kavo.Game.Tests.Flight;

/// <summary>
/// A location of small hand-made levels (each 10 units tall, named "p{pack}l{level}") and a ship that only
/// records what it is asked, so the runner's rules can be followed frame by frame without real physics.
/// </summary>
public sealed class RunnerFixture : IDisposable
{
    public const float LevelHeight = 10f;

    /// <summary>
    /// pickUps receives the pack and level index and gives the number of rescues, with null meaning
    /// none anywhere. The pack reward grows with its index: the default 30 gives 30, 60 and 90 for
    /// three packs.
    /// </summary>
    public RunnerFixture(int packs = 3, int levelsPerPack = 8, Func<int, int, int>? pickUps = null, int coinReward = 30)
    {
        World = new FlightWorld();
        var packList = new List<PackLevels>();
        for (var p = 0; p < packs; p++)
        {
            var levels = new List<Template>();
            for (var l = 0; l < levelsPerPack; l++)
            {
                levels.Add(LevelTemplate($"p{p}l{l}", pickUps?.Invoke(p, l) ?? 0));
            }

            packList.Add(new PackLevels(coinReward * (p + 1), levels));
        }

        Levels = new LocationLevels(LocationId.GrandCanyon, packList, LevelTemplate("finish", 0));
        // This factory is static, so it outlives the fixture until another one replaces it. A test
        // that wants a different ship, or none, must set it after this constructor and before
        // Start.
        StarshipTemplates.Starship = _ => ShipTemplate;
        CamTarget = new GameObject(World.Host, "CamTarget");
    }

    public FlightWorld World { get; }

    public LocationLevels Levels { get; }

    public GameObject CamTarget { get; }

    public SceneJumpController Runner { get; private set; } = null!;

    /// <summary>
    /// Read from the runner at each use, so after a respawn it gives the new ship; a test that
    /// needs the old one must keep its own reference.
    /// </summary>
    public StarshipController Ship => Runner.starshipController!;

    public static Template ShipTemplate { get; } = new("TestShip", root =>
    {
        root.AddComponent<RecordingBody>();
        var ship = root.AddComponent<StarshipController>();
        ship.force = new Vector2(2f, 20f);
        ship.forceInterval = 0.1f;
        ship.maxRotation = 30f;
    });

    /// <summary>Creates the runner as a location scene would, then runs frames until its levels are built.</summary>
    public SceneJumpController Start(int settleFrames = 40)
    {
        var obj = new GameObject(World.Host, "SceneJumpController");
        // Both fields are filled in before the deferred scope closes, so the runner has its levels
        // and camera target ahead of the first frame.
        using (World.Host.DeferCreation())
        {
            Runner = obj.AddComponent<SceneJumpController>();
            Runner.locationDescription = Levels;
            Runner.camTargetPoint = CamTarget.Transform;
        }

        // Levels appear one per frame, so the default of 40 frames is ample for the ten or fewer
        // built here; passing 0 shows the state straight after creation.
        World.Tick(settleFrames);
        return Runner;
    }

    /// <summary>Names of the level instances under the root, bottom first.</summary>
    public List<string> Built() => Runner.rootLevelObject!.Transform.Children.Where(c => c.GameObject.IsAlive).Select(c => c.GameObject.Name).ToList();

    /// <summary>Lifts the ship past the current level's top and runs a frame, completing the level.</summary>
    public void ClimbOut()
    {
        var level = Runner.curLevelController!;
        // The extra 0.01 puts the ship just beyond the completion height. With a level based at 0
        // and a top at 10, that is 10.01 plus the level's offset.
        var y = level.levelTopPoint!.Position.Y + level.LevelCompletePosOffsetY + 0.01f;
        var body = (RecordingBody)Ship.Body!;
        // MoveTo updates the body and the transform together, so the runner sees the same height
        // whichever of them it reads.
        body.MoveTo(new Vector2(0f, y));
        World.Tick();
    }

    /// <summary>
    /// Points are placed relative to the root's position when the template is built: the ship's
    /// spawn is 1 unit above the base and the top 10 above it, which lets the next level start
    /// exactly where this one ends.
    /// </summary>
    public static Template LevelTemplate(string name, int pickUpQty) => new(name, root =>
    {
        var level = root.AddComponent<LevelJumpController>();
        level.levelStarshipPoint = new GameObject(root.Host, "StarshipPoint", root.Transform).At(root.Transform.Position + new Vector2(0f, 1f)).Transform;
        level.levelTopPoint = new GameObject(root.Host, "TopPoint", root.Transform).At(root.Transform.Position + new Vector2(0f, LevelHeight)).Transform;
        level.finish = new GameObject(root.Host, "Finish", root.Transform);
        level.hpDefault = 3;
        level.pickUpObjectQty = pickUpQty;
        // The type follows the quantity, so a level without rescues never carries a pick-up type.
        level.pickUpObjectType = pickUpQty > 0 ? PickUpObjectType.Alien1 : PickUpObjectType.None;
        var gatesObj = new GameObject(root.Host, "Gates", root.Transform);
        var gates = gatesObj.AddComponent<LevelGatesController>();
        gates.leftGate = new GameObject(root.Host, "LeftGate", gatesObj.Transform).At(root.Transform.Position + new Vector2(-1.5f, 0f));
        gates.rightGate = new GameObject(root.Host, "RightGate", gatesObj.Transform).At(root.Transform.Position + new Vector2(1.5f, 0f));
        gates.boxCollider = new GameObject(root.Host, "Floor", gatesObj.Transform);
        // The floor starts switched off, so a level's entrance is open until something activates
        // it.
        gates.boxCollider.SetActive(false);
        level.levelGatesController = gates;
    });

    public void Dispose() => World.Dispose();
}
