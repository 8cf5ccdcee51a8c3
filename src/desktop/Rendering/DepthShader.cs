/*
 * Compiles the depth-only shader, plain or instanced, and hangs it on a default raylib material
 * for draw calls to take.
 */
using Raylib_cs;

namespace Silverback.Desktop.Rendering;

/// <summary>The shadow pass's depth-only shader and a material that uses it.</summary>
internal sealed unsafe class DepthShader : IDisposable
{
    public DepthShader(bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.DepthVertex(instanced), ShaderSources.DepthFragment);
        if (instanced)
        {
            // raylib's instanced draw finds its per-instance matrix attribute through the
            // model-matrix slot.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        }

        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public Shader Shader { get; }

    public Material Material;

    public void Dispose() => Raylib.UnloadShader(Shader);
}
