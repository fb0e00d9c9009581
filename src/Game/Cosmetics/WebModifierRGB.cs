using Silkfall.Engine.Rendering;
using Silkfall.Game.Core;

namespace Silkfall.Game.Cosmetics;

/// <summary>
/// Scrolls a colour cycle along the rope: the material's shader draws the pattern from "_Offset" (where the
/// cycle stands), "_LineLength" (the rope's length in world units) and its own "_ChannelCycleSize".
/// </summary>
public sealed class WebModifierRGB : WebModifier
{
    public const string OFFSET = "_Offset";
    public const string LINE_LENGTH = "_LineLength";
    public const string CHANNEL_CYCLE_SIZE = "_ChannelCycleSize";

    /// <summary>A material that names no cycle repeats every this many world units.</summary>
    public const float DEFAULT_CYCLE_SIZE = 10f;

    /// <summary>World units of cycle per second: the colours run down the rope at a brisk walk.</summary>
    public float deltaOffset = 20f;

    private float offset;
    private float materialCycleSize = DEFAULT_CYCLE_SIZE;
    private LineRenderer? line;

    public float Offset => offset;

    public float CycleSize => materialCycleSize;

    public override void OnLaunch()
    {
        line = controller?.GetComponent<LineRenderer>();
        if (line == null || controller == null)
        {
            return;
        }

        var material = line.Material;
        materialCycleSize = material != null && material.Defaults.Has(CHANNEL_CYCLE_SIZE)
            ? MathF.Max(material.Defaults.GetFloat(CHANNEL_CYCLE_SIZE), 1f)
            : DEFAULT_CYCLE_SIZE;
        offset = CosmeticRandom.Of(World).Range(0f, materialCycleSize);
        line.Properties.SetFloat(OFFSET, offset);
        line.Properties.SetFloat(LINE_LENGTH, controller.GetLength());
    }

    protected override void OnBound() => line = null;

    protected override void LateUpdate()
    {
        if (ReleaseIfStale() || line == null || PauseManager.IsPause(World))
        {
            return;
        }

        offset += deltaOffset * Time.DeltaTime;
        while (offset >= materialCycleSize)
        {
            offset -= materialCycleSize;
        }

        line.Properties.SetFloat(OFFSET, offset);
    }
}
