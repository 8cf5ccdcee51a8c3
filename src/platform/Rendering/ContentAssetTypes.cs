using System.Runtime.CompilerServices;
using Silverback.Platform.Audio;

namespace Silverback.Platform.Rendering;

/// <summary>
/// Registers the render and audio asset files (materials, sounds) with scene data as soon as the platform
/// is loaded, so every scene reader, in the game, the host or a test, understands them without set-up.
/// </summary>
internal static class ContentAssetTypes
{
    // The platform owns these asset types, so it registers them itself: a reader must never meet a material
    // field it cannot read just because its host forgot a set-up call.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        MaterialFile.Register();
        SoundFile.Register();
    }
}
