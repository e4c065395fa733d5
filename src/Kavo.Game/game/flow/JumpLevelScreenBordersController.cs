using System.Numerics;
using Kavo.Core;
using Kavo.Engine;

namespace Kavo.Game;

/// <summary>
/// Two side walls at the screen edges that travel up and down with the ship and keep it on screen.
/// One instance lives for the whole run; the walls are switched on the first time play asks for them.
/// </summary>
public sealed class JumpLevelScreenBordersController : Component
{
    public Transform? leftBorderTransform;

    public Transform? rightBorderTransform;

    private RigidBody? _body;

    public bool IsIniter { get; private set; }

    public static JumpLevelScreenBordersController? Instance => CoreUtils.LookupSingleton<JumpLevelScreenBordersController>();

    protected override void OnCreate()
    {
        var live = Instance;
        if (live is not null && live != this)
        {
            Destroy(this);
            return;
        }

        CoreUtils.ClaimSingleton(this);
        _body = GetComponent<RigidBody>();
        GameObject.MarkPersistent();
    }

    /// <summary>Switches the walls on, once for the whole run.</summary>
    public void Init()
    {
        if (!IsIniter)
        {
            try
            {
                leftBorderTransform?.GameObject.SetActive(true);
                rightBorderTransform?.GameObject.SetActive(true);
            }
            catch (Exception e)
            {
                Log.Error($"The screen side walls could not be switched on ({e.Message}); play goes on without them.");
                CoreUtils.ReleaseSingleton(this);
                Destroy(this);
            }
        }

        IsIniter = true;
    }

    /// <summary>Moves the walls, through the physics, to height <paramref name="yPox"/>.</summary>
    public void MoveY(float yPox)
    {
        if (_body.Exists())
        {
            _body!.MovePosition(new Vector2(_body.Position.X, yPox));
        }
        else
        {
            Transform.Position = new Vector2(Transform.Position.X, yPox);
        }
    }
}
