using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Game.Character;
using Silkfall.Game.Core;

namespace Silkfall.Game.Fireflies;

/// <summary>
/// The automatic firefly catcher the spider carries from its level on: at most once a second it shoots a
/// catcher at the nearest firefly, leading it, when no surface stands in between.
/// </summary>
public sealed class FireflyProjectileCatcherShooter : Component, IFireflyCatcherAbility
{
    #region Tuning

    public Template<FireflyProjectileCatcher>? catcherTemplate;

    /// <summary>World units: about a screen's height, so it never shoots at what the player cannot see.</summary>
    public float maxShootingRange = 50f;

    /// <summary>Units per second.</summary>
    public float shotSpeed = 10f;

    /// <summary>Seconds between two shots at least.</summary>
    public float shootingTime = 1f;

    /// <summary>How much of the target's velocity the lead takes in.</summary>
    public float fireflyAdjustedSpeed = 1f;

    /// <summary>Mask of the surfaces that block the line of sight (layer 11).</summary>
    public const int SIGHT_MASK = 2048;

    #endregion

    /// <summary>Seconds since the last shot (or since the ability arrived).</summary>
    public float lastShotTime;
    public FireflyManager? fireflyManager;
    public bool isActive;

    private double nextLookup;

    /// <summary>The run reached the catcher's level: start shooting, the first shot a full interval from now.</summary>
    public void Activate()
    {
        isActive = true;
        lastShotTime = 0f;
    }

    /// <summary>The way to shoot to hit the nearest firefly, if it is in range and in sight.</summary>
    public bool FindShotDirectionInSight(out Vector2 direction)
    {
        direction = Vector2.Zero;
        var manager = Manager();
        var p = Transform.Position2D;
        var target = manager?.GetClosestFirefly(p, FireflyObject.FireflyType.NONE);
        if (target == null)
        {
            return false;
        }

        var at = target.Transform.Position2D;
        var lead = fireflyAdjustedSpeed * Vector2.Distance(p, at) / shotSpeed;
        var aim = at + (target.Body?.Velocity ?? Vector2.Zero) * lead;
        var v = aim - p;
        var m = v.Length();
        if (m >= maxShootingRange || m <= 0f)
        {
            return false;
        }

        var unit = v / m;
        var hit = World.Physics.Raycast(p, unit, maxShootingRange, SIGHT_MASK);
        if (hit.Hit && hit.Distance < m)
        {
            return false;
        }

        direction = unit;
        return true;
    }

    // Room for the shots in flight under it, made with the spider rather than at the first shots.
    private GameManager? run;

    protected override void Awake() => Transform.EnsureChildCapacity(Transform.ChildCount + CatcherShotPool.WARMED_SHOTS);

    protected override void Start()
    {
        run = GameManager.GetInstance(World);
        if (run != null)
        {
            run.CharacterLeaving += OnCharacterLeaving;
        }
    }

    protected override void OnDestroy()
    {
        if (run != null)
        {
            run.CharacterLeaving -= OnCharacterLeaving;
        }
    }

    // Shots in flight ride in the spider's tree; when the spider goes they are spent, not lost with it,
    // so the pool keeps every shot it built.
    private void OnCharacterLeaving(IRunCharacter character)
    {
        if (!Transform.IsChildOf(character.Transform))
        {
            return;
        }

        for (var i = Transform.ChildCount - 1; i >= 0; i--)
        {
            Transform.GetChild(i).GameObject.GetComponent<FireflyProjectileCatcher>()?.Spend();
        }
    }

    protected override void Update()
    {
        if (!isActive)
        {
            return;
        }

        lastShotTime += Time.DeltaTime;
        if (lastShotTime > shootingTime && FindShotDirectionInSight(out var direction))
        {
            lastShotTime = 0f;
            LaunchProjectile(direction);
        }
    }

    private void LaunchProjectile(Vector2 unitDirection)
    {
        if (catcherTemplate == null)
        {
            return;
        }

        // Under the shooter, so a shot still flying goes with the spider when it dies and catches nothing
        // for a run that has ended; its own body keeps it on its line while the spider swings.
        // A shot destroyed with an earlier spider is skipped by the pool and built anew.
        var shot = CatcherShotPool.Of(World).Take(catcherTemplate, Transform);
        shot.Fire(Transform.Position2D, unitDirection * shotSpeed, maxShootingRange);
    }

    // The level's manager changes with each run; look again when it is gone, but not every frame.
    private FireflyManager? Manager()
    {
        if ((fireflyManager == null || fireflyManager.IsDestroyed) && Time.UnscaledTime >= nextLookup)
        {
            nextLookup = Time.UnscaledTime + shootingTime;
            fireflyManager = World.FindObjectOfType<FireflyManager>();
        }

        return fireflyManager != null && !fireflyManager.IsDestroyed ? fireflyManager : null;
    }
}
