using Silverback.Platform;
using Silverback.Platform.Rendering;
using Silverback.Platform.Terrains;

namespace Silverback.Desktop.Host;

/// <summary>
/// Makes sure every terrain is drawn: a terrain that scene data gave no renderer gets one with a grass
/// material when its scene loads. Runs on scene loads only, never per frame.
/// </summary>
public static class TerrainDrawing
{
    private static readonly Material DefaultGround = new(new Color(0.3f, 0.5f, 0.22f))
    {
        Name = "Terrain Grass",
        Texture = ProceduralTexture.Grass,
        TextureColor = new Color(0.22f, 0.4f, 0.15f),
        TextureScale = 0.2f,
    };

    /// <summary>Adds renderers now and after every later scene load.</summary>
    public static void Attach(World world)
    {
        EnsureRenderers(world);
        world.Scenes.SceneLoaded += (_, _) => EnsureRenderers(world);
    }

    /// <summary>Gives each terrain without a renderer the default one; returns how many were added.</summary>
    public static int EnsureRenderers(World world)
    {
        var terrains = new List<Terrain>();
        world.FindObjectsOfType(terrains, includeInactive: true);
        int added = 0;
        foreach (Terrain t in terrains)
        {
            if (!t.GameObject.TryGetComponent(out TerrainRenderer _))
            {
                t.GameObject.AddComponent<TerrainRenderer>().Material = DefaultGround;
                added++;
            }
        }

        return added;
    }
}
