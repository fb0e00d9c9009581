using Silkfall.Engine.Core;

namespace Silkfall.Engine.UI;

/// <summary>
/// An opacity group: its alpha multiplies into everything below it, and it can make its subtree
/// non-interactable or let the pointer pass through it. A menu fades by this alpha.
/// </summary>
public sealed class UiGroup : Component
{
    private float alpha = 1f;
    private bool interactable = true;
    private bool ignoreParentGroups;
    private bool blocksRaycasts = true;

    /// <summary>0..1, multiplied into every graphic below.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False makes every control below it refuse presses (they still stop the pointer).</summary>
    public bool Interactable
    {
        get => interactable;
        set => Change(ref interactable, value);
    }

    /// <summary>False lets the pointer pass through everything below it.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set
        {
            if (blocksRaycasts != value)
            {
                blocksRaycasts = value;
                GameObject?.World.Ui.OnHitChanged();
            }
        }
    }

    /// <summary>True stops groups above this one from affecting its subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set => Change(ref ignoreParentGroups, value);
    }

    // Controls below cache whether they are interactable; these tell them to look again.
    protected internal override void OnEnable() => World.Ui.OnStateChanged();

    protected internal override void OnDisable() => World.Ui.OnStateChanged();

    private void Change(ref bool field, bool value)
    {
        if (field != value)
        {
            field = value;
            GameObject?.World.Ui.OnStateChanged();
        }
    }
}
