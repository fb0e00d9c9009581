using Silkfall.Engine.Core;

namespace Silkfall.Engine.UI;

/// <summary>Routes the pointer to UI controls. (Filled in with the canvas.)</summary>
public sealed class UiSystem
{
    internal UiSystem(World world)
    {
        World = world;
    }

    public World World { get; }

    internal void ProcessPointer()
    {
    }
}
