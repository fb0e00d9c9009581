using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;

namespace Silkfall.Game.Level.Cave;

/// <summary>Moves its body back and forth along one axis between two offsets from where it started.</summary>
public sealed class Oscillator : Component, IPoolReset
{
    /// <summary>The range of the offset from the start position, along the axis.</summary>
    public float minX = -1f;
    public float maxX = 1f;

    /// <summary>Offset change per physics step.</summary>
    public float translationSpeed = 0.04f;

    /// <summary>Seconds of pause after each reversal.</summary>
    public float stayInPlaceTime;

    public bool isHorizontal = true;

    /// <summary>Start at a random offset and direction.</summary>
    public bool isRandom = true;

    /// <summary>+1 or −1: the way the body moves along the axis.</summary>
    public int direction = 1;

    private float stayInPlaceLeft;
    private bool rangeReached = true;
    private Rigidbody? rb;
    private Vector2 startPosition;
    private bool begun;

    protected override void Awake() => rb = GetComponent<Rigidbody>();

    protected override void Start()
    {
        if (!begun)
        {
            Begin(Random);
        }
    }

    /// <summary>
    /// Takes the current position as the start (and a random offset drawn from <paramref name="random"/> when
    /// asked). A level object begins it as it is laid out, with its layout stream; else it begins on its first frame.
    /// </summary>
    public void Begin(Rng random)
    {
        begun = true;
        startPosition = CurrentPosition();
        if (isRandom)
        {
            Randomize(random);
        }
    }

    /// <summary>Moves to a random offset in the range and picks a random direction.</summary>
    public void Randomize(Rng random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var offset = random.Range(minX, maxX);
        var p = CurrentPosition() + (isHorizontal ? new Vector2(offset, 0f) : new Vector2(0f, offset));
        Transform.Position = new Vector3(p, Transform.Position.Z);
        direction = random.Range(0, 2) == 0 ? 1 : -1;
    }

    protected override void FixedUpdate()
    {
        if (stayInPlaceLeft > 0f)
        {
            stayInPlaceLeft = MathF.Max(0f, stayInPlaceLeft - Time.FixedDeltaTime);
            return;
        }

        var current = CurrentPosition();
        var v = Math.Clamp(Axis(current - startPosition) + translationSpeed * direction, minX, maxX);
        var target = isHorizontal ? new Vector2(startPosition.X + v, current.Y) : new Vector2(current.X, startPosition.Y + v);
        if (rb != null)
        {
            rb.MovePosition(target);
        }
        else
        {
            Transform.Position = new Vector3(target, Transform.Position.Z);
        }

        UpdateDirection(v);
    }

    // A bound is acted on once per pass; the pause starts once the body is back inside the range.
    private void UpdateDirection(float v)
    {
        if (rangeReached)
        {
            if (v >= maxX || v <= minX)
            {
                rangeReached = false;
                direction = -direction;
            }
            else
            {
                return;
            }
        }

        if (minX < v && v < maxX)
        {
            rangeReached = true;
            stayInPlaceLeft = stayInPlaceTime;
        }
    }

    public void OnReturnToPool()
    {
        begun = false;
        direction = 1;
        rangeReached = true;
        stayInPlaceLeft = 0f;
    }

    private Vector2 CurrentPosition()
    {
        if (rb != null && rb.IsActiveAndEnabled)
        {
            // A move asked for this step has not happened yet: the body is where it will be.
            return rb.Position;
        }

        return Transform.Position2D;
    }

    private float Axis(Vector2 v) => isHorizontal ? v.X : v.Y;
}
