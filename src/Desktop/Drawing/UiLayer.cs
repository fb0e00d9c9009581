/*
 * Runs the UI painter over the game view and serves as its source of textures and material
 * shaders. Draw stores the world first, because BeginMaterial needs it to find shaders and the
 * time. Each BeginMaterial that returns true pushes an entry, which EndMaterial pops.
 */
using Raylib_cs;
using Silkfall.Engine.Core;
using Silkfall.Engine.Diagnostics;
using EngineMaterial = Silkfall.Engine.Rendering.Material;
using EngineTexture = Silkfall.Engine.Rendering.Texture;

namespace Silkfall.Desktop.Drawing;

/// <summary>The UI canvas pass over the world, at window resolution inside the game view.</summary>
internal sealed class UiLayer(TextureCache textures, ShaderCache shaders) : IUiTextureCache
{
    private readonly Stack<ShaderCache.Entry> open = new(2);
    private World? world;
    private bool failureReported;

    public void Draw(World frameWorld, GameView view)
    {
        world = frameWorld;
        try
        {
            UiPainter.Draw(frameWorld, new Rectangle(view.X, view.Y, view.Width, view.Height), this);
        }
        catch (Exception ex) when (!failureReported)
        {
            // A broken canvas must not take the world's picture with it; say so once.
            failureReported = true;
            Log.Exception(ex, "UI drawing failed");
        }
        catch (Exception)
        {
        }
        finally
        {
            // A painter that throws midway can leave a material open; closing it here keeps its
            // shader off whatever is drawn next.
            while (open.Count > 0)
            {
                EndMaterial();
            }
        }
    }

    public Texture2D Get(EngineTexture texture) => textures.Get(texture);

    public bool BeginMaterial(EngineMaterial material)
    {
        var entry = world == null ? null : shaders.Get(world, material.Shader);
        if (entry == null)
        {
            // Nothing was begun or pushed, so the drawing stays on the current shader.
            return false;
        }

        Raylib.BeginShaderMode(entry.Shader);
        entry.SetFloat(ShaderCache.TimeUniform, (float)world!.Time.UnscaledTime);
        // Set after the time, so a material default named _Time would win.
        entry.Apply(material.Defaults);
        open.Push(entry);
        return true;
    }

    public void EndMaterial()
    {
        if (open.TryPop(out _))
        {
            Raylib.EndShaderMode();
        }
    }
}
