namespace Silkfall.Game.Core;

/// <summary>A look for the web ropes, chosen in the store. The run only carries it to the character.</summary>
public interface IWebStyle
{
}

/// <summary>Where the selected web style lives; tells each listener the current one at once, then every change.</summary>
public interface IWebStyleSource
{
    void AddOnSelectedWebAction(Action<IWebStyle> action);
}
