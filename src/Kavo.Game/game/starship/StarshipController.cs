using System.Numerics;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// The player's ship: a physics body lifted and steered by short thrust bursts, with hit points,
/// canopy cracks, a crash that hands over to the level-pack runner, and a final space mode.
/// One instance lives at a time; the runner creates it, places it and destroys it on every respawn.
/// The ship holds its state and its public entry points (which content events call by name); flight, hit points,
/// the crash and contacts are each done by a collaborator that works on that state.
/// </summary>
public sealed class StarshipController : Component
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

    private readonly StarshipFlight _flight;
    private readonly StarshipHealth _health;
    private readonly StarshipCrash _crash;
    private readonly StarshipContacts _contacts;

    private IStarshipBody? _body;

    public StarshipController()
    {
        _flight = new StarshipFlight(this);
        _health = new StarshipHealth(this);
        _crash = new StarshipCrash(this);
        _contacts = new StarshipContacts(this);
    }

    /// <summary>A contact watched for deep overlap; it stays watched for a number of calm physics steps.</summary>
    public sealed class CollisionCheckPenetrationData
    {
        public CollisionCheckPenetrationData(StarshipContact collision)
        {
            this.collision = collision;
        }

        public StarshipContact collision { get; }

        public int checkCounter = CHECK_PENETRATION_MAX;
    }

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

    public TargetArrow? targetArrow;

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
        UIManager.Instance?.hpPanelController?.SetHpValue(hp, false);
    }

    protected override void OnUpdate() => _flight.FollowWithCamera();

    protected override void OnPhysicsStep()
    {
        _flight.AddForce(nextMove ? 0f : Time.FixedDeltaTime);
        _contacts.ComputePenetration();
    }

    protected override void OnCollisionBegin(Collision collision) => _contacts.OnCollisionBegin(collision);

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

    /// <summary>
    /// Hazards do the ship no harm: it is undying (behind the stage results), or the shop is open over play. The
    /// shop's protection lasts exactly as long as its own window, whatever other windows open or close meanwhile.
    /// </summary>
    public bool IsKeptFromHarm => IsUndying || UIShopController.IsOpenOverPlay;

    /// <summary>Final mode of this instance: input is ignored and the runner flies the ship away.</summary>
    public void SpaceModeActivation()
    {
        spaceMode = true;
        leftFlame?.Play();
        rightFlame?.Play();
    }

    /// <summary>
    /// One tap of thrust toward <paramref name="sideSign"/> (-1 left, +1 right, 0 = the side of the newest touch).
    /// The push acts at a point offset to the other side, so the nose tilts toward the tapped side.
    /// </summary>
    public void Move(int sideSign) => _flight.Move(sideSign);

    /// <summary>Thrust while a burst lasts, the tilt limit, and the side walls kept level with the ship.</summary>
    public void AddForce(float deltaTime) => _flight.AddForce(deltaTime);

    /// <summary>The camera target keeps the ship's height; it follows no more once the ship is in space.</summary>
    public void UpdateCamTargetPosition() => _flight.FollowWithCamera();

    /// <summary>The screen side of the newest touch that just began: -1 left, +1 right (the middle counts as right), 0 for none.</summary>
    public int GetMoveSideSign() => _flight.SideOfNewTouch();

    /// <summary>Ends the burst and pushes the ship off the obstacle along the first contact's normal.</summary>
    public void DamagePushBack(StarshipContact collision, float damagePushBackFactor) => _flight.PushBack(collision, damagePushBackFactor);

    /// <summary>Sets hit points; without <paramref name="forceSet"/> they can only be lowered.</summary>
    public void InitHp(int value, bool forceSet) => _health.InitHp(value, forceSet);

    public void AddHP(int value) => _health.AddHP(value);

    public void AddDamage(int value) => _health.AddDamage(value);

    /// <summary>Shows one more crack for each hit point below four.</summary>
    public void GlassCracks(int value) => _health.GlassCracks(value);

    /// <summary>Coins of the level are lost, the pilot bails out, the pack loses a star and the runner counts the crash.</summary>
    public void Crash() => _crash.Crash();

    /// <summary>Called when the crash animation ends (and by the skip-level button): the runner re-creates the ship.</summary>
    public void Respawn() => _crash.Respawn();

    /// <summary>A collision began: a hazard may do damage and push the ship back; every contact is watched.</summary>
    public void HandleCollisionBegin(StarshipContact collision) => _contacts.HandleCollisionBegin(collision);

    /// <summary>While no burst runs, pushes the ship out of contacts it has sunk into and forgets calm ones.</summary>
    public void ComputePenetration() => _contacts.ComputePenetration();
}
