namespace Silkfall.Game.UI;

/// <summary>One frame of a menu's fade, kept pure so the clamping rules can be tested as a table.</summary>
public static class MenuFade
{
    /// <summary>
    /// Moves <paramref name="alpha"/> by <paramref name="deltaTime"/> × <paramref name="direction"/> ×
    /// <paramref name="alphaPerSecond"/>. At or past either end the value is clamped and
    /// <paramref name="finished"/> is set; a fade that reaches 0 means the menu is now hidden.
    /// </summary>
    public static float Step(float alpha, int direction, float deltaTime, float alphaPerSecond, out bool finished)
    {
        var a = alpha + deltaTime * direction * alphaPerSecond;
        finished = a >= 1f || !(a > 0f);
        return finished ? Math.Clamp(a, 0f, 1f) : a;
    }
}
