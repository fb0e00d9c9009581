using Silkfall.Engine.Core;
using Silkfall.Engine.Rendering;

namespace Silkfall.Game.Level.Backgrounds;

/// <summary>
/// Scrolls the "_Offset" of chosen materials at a steady rate, in real time so it carries on while the
/// game is paused. The material itself changes: everything drawn with it scrolls together.
/// </summary>
public sealed class AutoMaterialOffsetModifier : Component
{
    public const string _Offset = "_Offset";

    public sealed class MaterialToOffset(Material material)
    {
        public Material material = material;

        /// <summary>Offset gained per second.</summary>
        public float deltaOffset = 20f;

        /// <summary>The offset wraps back below this.</summary>
        public float maxOffset = 1f;

        public float offset;

        public void Advance(float t)
        {
            offset += deltaOffset * t;
            if (maxOffset > 0f)
            {
                while (offset > maxOffset)
                {
                    offset -= maxOffset;
                }
            }

            material.Defaults.SetFloat(_Offset, offset);
        }
    }

    public MaterialToOffset[] materials = [];

    protected override void Start() => AdvanceAll(0f);

    protected override void Update() => AdvanceAll(Time.UnscaledDeltaTime);

    private void AdvanceAll(float t)
    {
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i].Advance(t);
        }
    }
}
