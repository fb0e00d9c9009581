using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Game.Character;
using Silkfall.Game.Level.Cave;

namespace Silkfall.Game.Level.Dungeon;

/// <summary>Two blocks side by side: on the left wall, in the middle (either way) or on the right wall.</summary>
public sealed class DungeonDoublePlatform : DungeonObstacle
{
    public override int GetConfigCount() => 4;

    public override void InternalInit()
    {
        var w = GetNextToWallPosition();
        var (x0, second) = configNumber switch
        {
            0 => (-w, 1),
            1 => (0f, -1),
            2 => (w, -1),
            _ => (0f, 1),
        };
        var cluster = Cluster(x0);
        var a = cluster?.RelativeSpawn(0, 0);
        var b = cluster?.RelativeSpawn(second, 0);
        SetHangingRange(GetBlockHangingInfo(a).MergeXs(GetBlockHangingInfo(b)));
        FinalizeBuilder(cluster, true, true);
        if (configNumber == 0)
        {
            AddWallClearingLeft();
        }
        else if (configNumber == 2)
        {
            AddWallClearingRight();
        }
    }
}

/// <summary>A ledge from each wall, two blocks long, with a gap in the middle.</summary>
public sealed class DungeonSidesPlatform : DungeonObstacle
{
    public override int GetConfigCount() => 1;

    public override void InternalInit()
    {
        var w = GetNextToWallPosition();
        var left = Cluster(-w);
        var l0 = left?.RelativeSpawn(0, 0);
        var l1 = left?.RelativeSpawn(1, 0);
        FinalizeBuilder(left, true, true);
        SetHangingRange(GetBlockHangingInfo(l0).MergeXs(GetBlockHangingInfo(l1)));
        var right = Cluster(w);
        var r0 = right?.RelativeSpawn(0, 0);
        var r1 = right?.RelativeSpawn(-1, 0);
        FinalizeBuilder(right, true, true);
        AddHangingRange(GetBlockHangingInfo(r0).MergeXs(GetBlockHangingInfo(r1)));
        AddWallClearingLeft();
        AddWallClearingRight();
    }
}

/// <summary>
/// A ledge high on one wall and one low on the other; a flamethrower under the upper ledge's tip fires
/// down past the lower one.
/// </summary>
public sealed class DungeonFlamePath : DungeonObstacle
{
    public override int GetConfigCount() => 2;

    public override void InternalInit()
    {
        var k = 2 * configNumber - 1;
        var w = GetNextToWallPosition();
        var upper = Cluster(k * w);
        var lower = Cluster(-k * w);
        HangingInfo spot = default;
        DungeonBlock? tip = null;
        for (var i = 0; i < 3; i++)
        {
            var a = upper?.RelativeSpawn(-k * i, 2);
            var b = lower?.RelativeSpawn(k * i, -2);
            spot = i == 0 ? GetBlockHangingInfo(b) : spot.MergeXs(GetBlockHangingInfo(b));
            if (i == 2)
            {
                tip = a;
            }
        }

        tip?.SpawnTopBottomFlamethrower(-1, 0f);
        SetHangingRange(spot);
        FinalizeBuilder(upper, true, true);
        FinalizeBuilder(lower, true, true);
        AddWallClearingLeft();
        AddWallClearingRight();
    }
}

/// <summary>
/// Two L-shaped blocks, one on each wall, whose inner flamethrowers face each other across the middle;
/// one of them carries the button that stops the flames.
/// </summary>
public sealed class DungeonFlameTunnelPlatform : DungeonObstacle
{
    /// <summary>The flame-stop button, placed on the inner face of one upper inner block.</summary>
    public Template? buttonTemplate;

    public override int GetConfigCount() => 1;

    public override void InternalInit()
    {
        var w = GetNextToWallPosition();
        DungeonBlock? leftInner = null, rightInner = null;
        for (var s = -1; s <= 1; s += 2)
        {
            var cluster = Cluster(s * w);
            var low = cluster?.RelativeSpawn(0, -1);
            cluster?.RelativeSpawn(0, 0)?.SpawnTopBottomSpikes(1);
            var lowInner = cluster?.RelativeSpawn(-s, -1)?.SpawnSideFlamethrower(-s, -1f);
            var upperInner = cluster?.RelativeSpawn(-s, 0)?.SpawnTopBottomSpikes(1);
            var spot = GetBlockHangingInfo(low).MergeXs(GetBlockHangingInfo(lowInner));
            if (s < 0)
            {
                SetHangingRange(spot);
                leftInner = upperInner;
            }
            else
            {
                AddHangingRange(spot);
                rightInner = upperInner;
            }

            FinalizeBuilder(cluster, false, true);
        }

        // Built bare (a deep start's first ledges) the tunnel has no flames, and a button that stops
        // nothing would only puzzle: the side is still drawn, so the level's sequence stays the same.
        var left = Layout.Range(0, 2) == 0;
        var button = hazardFree ? null : buttonTemplate;
        if (left)
        {
            leftInner?.SpawnSideCustomItem(1, button, false);
        }
        else
        {
            rightInner?.SpawnSideCustomItem(-1, button, false);
        }

        AddWallClearingLeft();
        AddWallClearingRight();
    }
}

/// <summary>One spiked block with flamethrowers on its sides (0), or one on each wall firing inward (1); half a cycle apart.</summary>
public sealed class DungeonFlamethrowerPlatform : DungeonObstacle
{
    public override int GetConfigCount() => 2;

    public override void InternalInit()
    {
        if (configNumber == 0)
        {
            var cluster = Cluster(0f);
            var block = cluster?.RelativeSpawn(0, 0)?.SpawnTopBottomSpikes(1).SpawnSideFlamethrower(-1, 0f).SpawnSideFlamethrower(1, 0.5f);
            SetHangingRange(GetBlockHangingInfo(block));
            FinalizeBuilder(cluster, false, true);
            return;
        }

        var w = GetNextToWallPosition();
        var right = Cluster(w);
        var r = right?.RelativeSpawn(0, 0)?.SpawnTopBottomSpikes(1).SpawnSideFlamethrower(-1, 0f);
        SetHangingRange(GetBlockHangingInfo(r));
        FinalizeBuilder(right, false, true);
        var left = Cluster(-w);
        var l = left?.RelativeSpawn(0, 0)?.SpawnTopBottomSpikes(1);
        AddHangingRange(GetBlockHangingInfo(l));
        l?.SpawnSideFlamethrower(1, 0.5f);
        FinalizeBuilder(left, false, true);
        AddWallClearingLeft();
        AddWallClearingRight();
    }
}

/// <summary>
/// A fixed spiked block in the middle and, one block in from each wall, a spiked block that rides up and
/// down in opposite phase to the other. A shield smashes the moving ones.
/// </summary>
public sealed class DungeonMovingSide : DungeonObstacle
{
    /// <summary>Vertical travel each way, units.</summary>
    public float osciallationMax = 1.5f;

    /// <summary>Travel per physics step, units.</summary>
    public float translationSpeed = 0.03f;

    /// <summary>Pause at each end, seconds.</summary>
    public float stayInPlaceTime = 0.5f;

    /// <summary>The block that moves: it carries its own body, oscillator and shield hook.</summary>
    public Template<DungeonBlock>? movingBlockTemplate;

    public override int GetConfigCount() => 1;

    public override void InternalInit()
    {
        var middle = Cluster(0f);
        var fixedBlock = middle?.RelativeSpawn(0, 0);
        FinalizeBuilder(middle, true, true);
        SetHangingRange(GetBlockHangingInfo(fixedBlock));

        var w = GetNextToWallPosition();
        for (var s = -1; s <= 1; s += 2)
        {
            var side = Cluster(s * w);
            var block = side?.RelativeSpawn(-s, 0, movingBlockTemplate);
            if (block != null)
            {
                StartMoving(block, s);
            }

            FinalizeBuilder(side, true, false);
        }
    }

    private void StartMoving(DungeonBlock block, int direction)
    {
        var body = block.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.BodyType = RigidbodyType.Kinematic;
            body.Interpolate = true;
        }

        if (block.GetComponent<OnShieldDestruction>() is { } hook)
        {
            block.owner = this;
            hook.SetDestroyAction(block.forgetAction);
        }

        var oscillator = block.GetComponent<Oscillator>();
        if (oscillator != null)
        {
            oscillator.isHorizontal = false;
            oscillator.isRandom = false;
            oscillator.minX = -osciallationMax;
            oscillator.maxX = osciallationMax;
            oscillator.direction = direction;
            oscillator.stayInPlaceTime = stayInPlaceTime;
            oscillator.translationSpeed = translationSpeed;
            oscillator.Begin(Layout);
        }
    }
}
