using Silkfall.Engine.Core;

namespace Silkfall.Game.Level.Navigation;

/// <summary>Hands out navigators over one navigation path.</summary>
public interface INavigationHandler
{
    /// <summary>A new navigator for <paramref name="body"/>, which needs <paramref name="radius"/> of clearance.</summary>
    Navigator GetNavigator(Transform body, float radius);

    /// <summary>As <see cref="GetNavigator(Transform, float)"/>, reusing <paramref name="spare"/> (a pooled creature's old one) where the path allows.</summary>
    Navigator GetNavigator(Transform body, float radius, Navigator? spare) => GetNavigator(body, radius);
}
