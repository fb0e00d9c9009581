using Silkfall.Engine.Core;

namespace Silkfall.Game.Level.Navigation;

/// <summary>Hands out navigators over one navigation path.</summary>
public interface INavigationHandler
{
    Navigator GetNavigator(Transform body, float radius);
}
