using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The player's ship: a physics body lifted and steered by short thrust bursts, with hit points,
/// canopy cracks, a crash that hands over to the level-pack runner, and a final space mode.
/// One instance lives at a time; the runner creates it, places it and destroys it on every respawn.
/// </summary>
public sealed partial class StarshipController : Component
{
    public const string STARSHIP_GLASS_TAG = "StarshipGlass";
    public const string STARSHIP_HULL_TAG = "StarshipHull";
    public const string IGNORE_STARSHIP_LAYER = "IgnoreStarship";
    public const string CRASH_ANIMATION_TRIGGER_NAME = "Crash";
    public const int DEFAULT_HP = 2;
    public const float FORCE_INTERVAL_LIMIT = 0.01f;
    public const float PENETRATION_PUSHBACK_FACTOR = 0.1f;
    public const float CHECK_PENETRATION_DISTANCE_MIN = -0.02f;
    public const int CHECK_PENETRATION_MAX = 50;

    private IStarshipBody? _body;

    public int hp { get; set; } = DEFAULT_HP;

    public bool IsUndying { get; set; }

    /// <summary>Half the screen size in pixels, each halved in integer arithmetic.</summary>
    public (int X, int Y) middleScreenPoint;

    /// <summary>Seconds left of the burst in progress.</summary>
    public float forceIntervalTmp;

    public Transform? camTargetPoint;

    // Flight values of the template.
    public Vector2 force;
    public Vector3 forcePosition;
    public float maxRotation;
    public Vector2 velocityLimitFactor = Vector2.One;
    public float forceInterval;

    public bool hasCrash;

    public Animator? starshipAnimator;

    public ParticleEffect? leftFlame;

    public ParticleEffect? rightFlame;

    public ParticleEffect? crashExplosion;

    public GameObject? glassCracks1;

    public GameObject? glassCracks2;

    public GameObject? glassCracks3;

    public Transform? alienRoot;

    public ITargetArrowView? targetArrow;

    public GameObject? alienGO;

    public bool spaceMode;

    public JumpLevelScreenBordersController? jumpLevelScreenBordersController;

    /// <summary>The next thrust update runs with a zero time step (set by a tap and at creation).</summary>
    public bool nextMove = true;

    public SceneJumpController? CurrentSceneJumpController { get; set; }

    public readonly List<CollisionCheckPenetrationData> checkPenetrationColliders = new();

    /// <summary>The ship's rigid body, or null before creation.</summary>
    public IStarshipBody? Body => _body;

    protected override void OnCreate()
    {
        _body = GetComponent<IStarshipBody>();
        middleScreenPoint = (Host.Screen.Width / 2, Host.Screen.Height / 2);
        PlayViews.HpPanel?.SetHpValue(hp, false);
    }

    protected override void OnUpdate() => UpdateCamTargetPosition();

    protected override void OnPhysicsStep()
    {
        AddForce(nextMove ? 0f : Time.FixedDeltaTime);
        ComputePenetration();
    }

    /// <summary>Seats the pilot and takes the screen-border fixture; called by the runner right after creating the ship.</summary>
    public void Init()
    {
        InitAlien();
        jumpLevelScreenBordersController = JumpLevelScreenBordersController.Instance;
        jumpLevelScreenBordersController?.Init();
    }

    /// <summary>Re-creates the alien pilot of the selected type under the seat.</summary>
    public void InitAlien()
    {
        if (alienGO.Exists())
        {
            alienGO!.Destroy();
        }

        alienGO = null;
        var template = StarshipTemplates.FindAlien(GameData.Instance.StarshipData?.AlienType ?? AlienType.Alien1);
        if (template is null || alienRoot is null)
        {
            return;
        }

        alienGO = template.Instantiate(Host, alienRoot, alienRoot.Position, alienRoot.Rotation);
    }

    public bool HasCrash() => hasCrash;

    public void SetIsUndying(bool value) => IsUndying = value;

    /// <summary>Final mode of this instance: input is ignored and the runner flies the ship away.</summary>
    public void SpaceModeActivation()
    {
        spaceMode = true;
        leftFlame?.Play();
        rightFlame?.Play();
    }
}
