using System.Numerics;
using Silkfall.Engine.Physics;

namespace Silkfall.Game.Level.Cave;

/// <summary>One segment: on the left wall, in the middle, or on the right wall (configurations 0, 1, 2).</summary>
public sealed class CavePlatformSingle : CavePlatformModular
{
    public override int GetConfigCount() => 3;

    public override void InternalInit()
    {
        var r = configNumber - 1;
        var x = WallHugging * r;
        SpawnPlatform(x, r >= 0, r <= 0, true);
        switch (r)
        {
            case 1:
                AddWallClearingRight();
                SetLeftNavigation(x);
                break;
            case 0:
                SetLeftRightNavigation(x, 0f);
                break;
            default:
                AddWallClearingLeft();
                SetRightNavigation(x);
                break;
        }
    }
}

/// <summary>Two segments: one on each wall with a gap between (0), or a pair on the right (1) or left (2) wall.</summary>
public sealed class CavePlatformDouble : CavePlatformModular
{
    public override int GetConfigCount() => 3;

    public override void InternalInit()
    {
        var w = platformBaseWidth;
        var wall = WallHugging;
        switch (configNumber)
        {
            case 0:
                SpawnPlatform(-wall, false, true, true);
                AddWallClearingLeft();
                SpawnPlatform(wall, true, false, true);
                AddWallClearingRight();
                SetCenterNavigation(-wall, wall, 0f);
                break;
            case 1:
                SpawnPlatform(wall, false, false, true);
                SpawnPlatform(wall - w, true, false, true);
                SetLeftNavigation(wall - w);
                AddWallClearingRight();
                break;
            default:
                SpawnPlatform(-wall, false, false, true);
                SpawnPlatform(-wall + w, false, true, true);
                SetRightNavigation(-wall + w);
                AddWallClearingLeft();
                break;
        }
    }
}

/// <summary>A platform carried from side to side by an <see cref="Oscillator"/> on its kinematic body.</summary>
public abstract class CavePlatformMoving : CavePlatformModular
{
    /// <summary>Distance moved per physics step.</summary>
    public float translationSpeed = 0.04f;

    /// <summary>How close to a wall the moving piece may come.</summary>
    public float offsetFromWall = 1.5f;

    protected Oscillator? oscillator;

    public override int GetConfigCount() => 1;

    public override void InternalInit() => SpawnPlatform(0f, false, false, false);

    // Made with the platform, while the level warms up, not at its first placement in play.
    protected override void Awake()
    {
        base.Awake();
        oscillator = GetComponent<Oscillator>() ?? GameObject.AddComponent<Oscillator>();
    }

    protected void InitOscillator(float maxX)
    {
        var range = maxX - (offsetFromWall + platformBaseWidth / 2f);
        oscillator ??= GetComponent<Oscillator>() ?? GameObject.AddComponent<Oscillator>();
        oscillator.minX = -range;
        oscillator.maxX = range;
        oscillator.translationSpeed = translationSpeed;
        oscillator.stayInPlaceTime = 0f;
        oscillator.isHorizontal = true;
        oscillator.isRandom = true;
        oscillator.Begin(Layout);
    }

    protected int OscillatorDirection => oscillator?.direction ?? 0;

    protected float LocalX => Transform.LocalPosition.X;

    public override void OnReturnToPool()
    {
        base.OnReturnToPool();
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = Vector2.Zero;
        }
    }
}

/// <summary>One segment with two rounded ends sliding across the column; the openings follow it.</summary>
public sealed class CavePlatformMovingSingle : CavePlatformMoving
{
    public override void InternalInit()
    {
        SpawnPlatform(0f, true, true, false);
        InitOscillator(xMax);
        SetLeftRightNavigation(LocalX, 0f);
    }

    protected override void FixedUpdate() => SetLeftRightNavigation(LocalX, OscillatorDirection);
}

/// <summary>A ledge on each wall, moving together so the gap between them travels from side to side.</summary>
public sealed class CavePlatformMovingDouble : CavePlatformMoving
{
    public override void InternalInit()
    {
        var w = platformBaseWidth;
        var wall = WallHugging;
        for (var s = -1; s <= 1; s += 2)
        {
            // The outer segment reaches into the wall, so no gap opens there while the pair moves.
            SpawnPlatform(wall * s, s > 0, s < 0, false);
            SpawnPlatform(wall * s + w * s, false, false, false);
        }

        AddWallClearingLeft();
        AddWallClearingRight();
        InitOscillator(xMax);
        UpdateNavigation();
    }

    protected override void FixedUpdate() => UpdateNavigation();

    private void UpdateNavigation() => SetCenterNavigation(LocalX - WallHugging, LocalX + WallHugging, OscillatorDirection);
}
