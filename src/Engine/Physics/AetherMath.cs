using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Silkfall.Engine.Physics;

/// <summary>Conversions between our System.Numerics values and Aether's own vector type.</summary>
internal static class AetherMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>Rotation then translation: a body's frame, without scale.</summary>
    public static Matrix3x2 Pose(Vector2 position, float radians) =>
        Matrix3x2.CreateRotation(radians) * Matrix3x2.CreateTranslation(position);
}
