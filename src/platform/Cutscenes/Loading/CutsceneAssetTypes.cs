using System.Runtime.CompilerServices;
using Silverback.Platform.SceneData;

namespace Silverback.Platform.Cutscenes;

/// <summary>Lets scene data set <see cref="TimelineAsset"/> fields from a timeline file path, with no set-up call.</summary>
internal static class CutsceneAssetTypes
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => SceneDataTypes.RegisterAsset(TimelineFile.Load);
}
