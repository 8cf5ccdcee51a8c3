using Silverback.Platform;

namespace Silverback;

/// <summary>A stored settings asset with the ad start-up prefab; loaded from the resource "AddsDataSetting" on first use.</summary>
public sealed class AddData : Component
{
    public Adds? AddsPrefab;

    private static AddData? _instance;

    public static AddData? Instance
    {
        get
        {
            if (Live.Is(_instance)) return _instance;
            World? world = World.Current;
            GameObject? asset = world?.Resources.Load("AddsDataSetting");
            _instance = asset?.GetComponent<AddData>();
            return _instance;
        }
    }
}
