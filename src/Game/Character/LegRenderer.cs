using System.Numerics;
using Silkfall.Engine.Core;
using Silkfall.Engine.Physics;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Character;

/// <summary>A leg drawn as one line through the small bodies it is made of, so it bends as they swing.</summary>
public sealed class LegRenderer : Component
{
    public LineRenderer? line;

    /// <summary>The leg's bodies among this object's children, root first.</summary>
    public readonly List<Rigidbody> parts = new(4);

    protected override void Awake()
    {
        line ??= GetComponent<LineRenderer>();
        parts.Clear();
        GameObject.GetComponentsInChildren(parts);

        // Only the bodies below this object are the leg's: one on the leg object itself is what carries it.
        if (parts.Count > 0 && ReferenceEquals(parts[0].GameObject, GameObject))
        {
            parts.RemoveAt(0);
        }
    }

    protected override void Update()
    {
        if (line == null)
        {
            return;
        }

        // Drawn where the bodies are shown, at the leg's own depth.
        var depth = Transform.Position.Z;
        var count = Math.Min(line.PositionCount, parts.Count);
        for (var i = 0; i < count; i++)
        {
            var p = parts[i].Transform.Position;
            line.SetPosition(i, new Vector3(p.X, p.Y, depth));
        }
    }
}
